using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// A shape that takes part in physics while its component is enabled and its object active. Shapes are
/// axis-aligned in the world: the object's rotation is ignored, its lossy scale is applied.
/// A trigger never pushes anything; it only reports when another collider starts to overlap it.
/// </summary>
public abstract class Collider : Component
{
    private float _bounciness;

    internal int Id;

    // Per-step state owned by the physics world.
    internal Rigidbody? Body;
    internal bool BodyIsDynamic;
    internal Vector3 BodyOffset;
    internal ShapeSnapshot Shape;
    internal int MovingIndex;

    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from its object's position, in the object's (scaled) local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Restitution in 0..1; a contact bounces with the larger value of the pair.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = value < 0 ? 0 : value > 1 ? 1 : value;
    }

    /// <summary>The nearest live rigidbody on this object or above it, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var o = SceneObject; o is not null; o = o.Parent)
            {
                var body = o.GetComponent<Rigidbody>();
                if (body is not null) return body;
            }
            return null;
        }
    }

    /// <summary>Where the shape's centre is in the world now.</summary>
    public Vector3 WorldCenter => Transform.Position + Transform.LossyScale * Center;

    /// <summary>Half the extent of the shape's axis-aligned bounds in the world.</summary>
    internal abstract Vector3 WorldHalfExtents { get; }

    internal abstract bool IsRound { get; }

    internal ShapeSnapshot Snapshot() => new() { Center = WorldCenter, Half = WorldHalfExtents, Round = IsRound };

    protected internal override void OnEnable() => Scene.Physics.AddCollider(this);

    protected internal override void OnDisable() => Scene.Physics.RemoveCollider(this);
}
