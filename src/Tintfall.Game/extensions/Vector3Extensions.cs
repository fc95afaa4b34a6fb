using System.Numerics;

namespace Tintfall;

public static class Vector3Extensions
{
    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector3 Multiply(this Vector3 v, float x, float y, float z) => new(v.X * x, v.Y * y, v.Z * z);
    public static Vector3 Multiply(this Vector3 v, Vector3 other) => v * other;

    /// <summary>Per component: below the minimum gives the minimum, else at most the maximum (the minimum wins when they cross).</summary>
    public static Vector3 Clamp(this Vector3 v, Vector3 min, Vector3 max) =>
        new(ClampComponent(v.X, min.X, max.X), ClampComponent(v.Y, min.Y, max.Y), ClampComponent(v.Z, min.Z, max.Z));

    /// <summary>
    /// The point <paramref name="distance"/> away from <paramref name="v"/> towards <paramref name="other"/>
    /// (past it when the distance is longer, behind <paramref name="v"/> when negative); <paramref name="v"/>
    /// itself when the two are too close to give a direction.
    /// </summary>
    public static Vector3 PointAtDistance(this Vector3 v, Vector3 other, float distance)
    {
        var d = other - v;
        float length = d.Length();
        return length > 1e-5f ? v + d / length * distance : v;
    }

    private static float ClampComponent(float value, float min, float max) => value < min ? min : MathF.Min(value, max);
}
