/*
 * Carries what PhysicsWorld.Raycast learned about the closest collider, replaced during the search
 * whenever a nearer one turns up.
 */
using System.Numerics;

namespace Tintfall.Engine;

/// <summary>The nearest collider a ray met.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>
    /// Throws on the default value Raycast leaves after a miss, since Collider is null then.
    /// </summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>
    /// In world units whatever the direction's length, because Raycast normalises it first.
    /// </summary>
    public float Distance { get; }
}
