namespace Tintfall.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>Δv = F·dt/m.</summary>
    Force,
    /// <summary>Δv = F·dt, whatever the mass.</summary>
    Acceleration,
    /// <summary>Δv = F/m.</summary>
    Impulse,
    /// <summary>Δv = F.</summary>
    VelocityChange,
}
