using System.Numerics;

namespace Tintfall.Engine;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = value > 0 ? value : 0;
    }

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override bool IsRound => true;

    internal override Vector3 WorldHalfExtents => new(WorldRadius);
}
