using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// Jagged strokes of electricity between two points, drawn as soft ribbons facing the camera: a wide faint glow
/// under a thin bright core. The kinks come from a seed, so a bolt holds its shape until the seed changes.
/// </summary>
public static class Bolts
{
    private const int MaxSegments = 12;

    /// <param name="jag">How far the kinks stray from the straight line, as a share of its length.</param>
    public static void Draw(in CameraView view, Texture2D glow, Vector3 from, Vector3 to, float seed, int segments, float jag,
        float width, Color core, Color halo)
    {
        segments = Math.Clamp(segments, 1, MaxSegments);
        Span<Vector3> points = stackalloc Vector3[MaxSegments + 1];
        var line = to - from;
        float length = line.Length();
        if (length < 1e-5f) return;
        var across = Vector3.Cross(line / length, view.Forward);
        across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : view.Right;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            // Pinned at both ends, wildest in the middle.
            float swing = i == 0 || i == segments ? 0f : (Hash(seed + i * 7.13f) * 2f - 1f) * jag * length * MathF.Sin(t * MathF.PI);
            points[i] = from + line * t + across * swing;
        }
        Ribbon(view, glow, points[..(segments + 1)], width * 3.5f, halo);
        Ribbon(view, glow, points[..(segments + 1)], width, core);
    }

    private static void Ribbon(in CameraView view, Texture2D glow, ReadOnlySpan<Vector3> points, float width, Color color)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var side = Vector3.Cross(b - a, view.Forward);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * (width * 0.5f) : view.Right * (width * 0.5f);
            // Each piece runs a little past its ends so the joints of a kinked stroke do not show gaps.
            var run = Vector3.Normalize(b - a) * (width * 0.25f);
            FlatQuads.Segment(glow, a - run - side, a - run + side, color, b + run - side, b + run + side, color);
        }
    }

    public static float Hash(float n)
    {
        float s = MathF.Sin(n * 127.1f) * 43758.5453f;
        return s - MathF.Floor(s);
    }
}
