using System.Numerics;

namespace Tintfall.Engine;

/// <summary>An axis-aligned box of <see cref="Size"/> times the object's lossy scale; rotation is ignored.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => _size = Vector3.Abs(value);
    }

    internal override bool IsRound => false;

    internal override Vector3 WorldHalfExtents => Vector3.Abs(Transform.LossyScale * _size) * 0.5f;
}
