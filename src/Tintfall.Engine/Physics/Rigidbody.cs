using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// A body moved by the physics world: velocity, gravity, forces and contacts with other colliders.
/// Its colliders are the ones on its own object and on children that have no rigidbody of their own.
/// A kinematic body is moved only through its transform; it pushes dynamic bodies and is never pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;

    // Forces wait for the next step, so that a force added between steps always acts for exactly one step.
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;

    // Per-step state owned by the physics world.
    internal Vector3 SimPosition;
    internal Vector3 StepStartVelocity;

    public Vector3 Velocity { get; set; }

    /// <summary>Mass in the units forces are given in; never zero or negative.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f ? value : 1e-6f;
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>Linear damping per second: each step keeps (1 − Drag·dt) of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value > 0 ? value : 0;
    }

    /// <summary>The body's position in the world (its object's transform).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Queues a force for the next physics step; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
    }

    internal void ClearPendingForces()
    {
        PendingForce = default;
        PendingAcceleration = default;
        PendingVelocityChange = default;
    }

    protected internal override void OnEnable() => Scene.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        Scene.Physics.RemoveBody(this);
        ClearPendingForces();
    }
}
