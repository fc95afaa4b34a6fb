using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// A contact that has just begun, seen from one side of the pair. <see cref="RelativeVelocity"/> is this
/// side's velocity minus the other's as they went into the step, before the contact changed either.
/// <see cref="Normal"/> points from the other collider towards this one.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 normal, Vector3 point)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Normal = normal;
        Point = point;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Vector3 RelativeVelocity { get; }
    public Vector3 Normal { get; }
    public Vector3 Point { get; }
}
