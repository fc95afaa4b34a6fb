using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Extra glows drawn around meshes with a named look, after the solid world: flames licking up from
/// "fire", arcs flickering at the corners of "electric", a halo around "highlight", a twinkle on "coin".
/// </summary>
public static class LookDecorations
{
    public static bool HasDecoration(string? look) =>
        look is MaterialLooks.Fire or MaterialLooks.Electric or MaterialLooks.Highlight or MaterialLooks.Coin;

    public static void Draw(in CameraView view, MeshRenderer mesh, SpriteTextures sprites, float time, int seed)
    {
        var center = Vector3.Transform(mesh.Offset, mesh.Transform.WorldMatrix);
        var extent = Vector3.Abs(mesh.Size * mesh.Transform.LossyScale);
        float size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        float phase = (seed & 1023) * 0.6180339f;
        switch (mesh.Material.Look)
        {
            case MaterialLooks.Fire:
                for (int k = 0; k < 3; k++)
                {
                    float rise = Fraction(time * 1.7f + k / 3f + phase);
                    float sway = MathF.Sin(time * 9f + k * 2.1f + phase) * 0.12f * size;
                    var at = center + Vector3.UnitY * (extent.Y * 0.35f + rise * 0.7f * size) + view.Right * sway;
                    float half = size * (0.55f - 0.35f * rise);
                    var color = Tintfall.Engine.Color.Lerp(new Tintfall.Engine.Color(1f, 0.55f, 0.1f), new Tintfall.Engine.Color(1f, 0.9f, 0.3f), rise);
                    FlatQuads.Draw(sprites.Glow, at, view.Right * half, view.Up * half * 1.3f, color.ToRaylib((1f - rise) * 0.9f));
                }
                break;
            case MaterialLooks.Electric:
                for (int k = 0; k < 2; k++)
                {
                    float step = MathF.Floor(time * 14f + k * 7.3f + phase);
                    float pick = Hash(step);
                    if (pick < 0.35f) continue;
                    float angle = Hash(step + 3.1f) * MathF.Tau;
                    var at = center + (view.Right * MathF.Cos(angle) + view.Up * MathF.Sin(angle)) * size * 0.55f;
                    float half = size * (0.25f + 0.2f * Hash(step + 9.7f));
                    FlatQuads.Draw(sprites.Glow, at, view.Right * half, view.Up * half, new Raylib_cs.Color(110, 240, 255, 220));
                }
                break;
            case MaterialLooks.Highlight:
            {
                float pulse = 0.5f + 0.5f * MathF.Sin(time * 4f + phase);
                float half = size * (0.95f + 0.1f * pulse);
                FlatQuads.Draw(sprites.Glow, center, view.Right * half, view.Up * half, new Raylib_cs.Color(90, 170, 255, (int)(70 + 50 * pulse)));
                break;
            }
            case MaterialLooks.Coin:
            {
                // A short twinkle every couple of seconds, each coin on its own beat.
                float beat = Fraction(time * 0.45f + phase);
                if (beat > 0.2f) break;
                float k = MathF.Sin(beat / 0.2f * MathF.PI);
                var at = center + (view.Right + view.Up) * size * 0.3f - view.Forward * size * 0.5f;
                float half = size * 0.35f * k;
                FlatQuads.Draw(sprites.Star, at, view.Right * half, view.Up * half, new Raylib_cs.Color(255, 250, 220, (int)(230 * k)));
                break;
            }
        }
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    private static float Hash(float n)
    {
        float s = MathF.Sin(n * 127.1f) * 43758.5453f;
        return s - MathF.Floor(s);
    }
}
