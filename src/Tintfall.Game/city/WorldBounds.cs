using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Size => Max - Min;
    public Vector3 Center => (Min + Max) * 0.5f;

    public WorldBounds Union(WorldBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box around a mesh renderer's unit shape, sized, offset and placed by its object's transform.</summary>
    public static WorldBounds Of(MeshRenderer renderer)
    {
        var world = renderer.Transform.WorldMatrix;
        var half = renderer.Size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner + renderer.Offset, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new WorldBounds(min, max);
    }
}
