using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;
using RlColor = Raylib_cs.Color;
using EngineColor = Tintfall.Engine.Color;

namespace Tintfall.Desktop;

/// <summary>
/// Extra pictures drawn around meshes with a named look, after the solid world: flames licking up from "fire",
/// arcs crackling around "electric", a jagged strike down the length of a "bolt", a halo around "highlight", a
/// twinkle on "coin". Flames are blended over what is behind (an added orange flame vanishes into white against
/// a pale sky); light itself (arcs, bolts) is added.
/// </summary>
public static class LookDecorations
{
    private static readonly EngineColor FlameRed = new(1f, 0.32f, 0.08f);
    private static readonly EngineColor FlameYellow = new(1f, 0.86f, 0.3f);

    public static bool HasDecoration(string? look) =>
        look is LookNames.Fire or LookNames.Electric or LookNames.Highlight or LookNames.Coin or LookNames.Bolt;

    /// <summary>True for looks whose mesh is not drawn at all: the decoration is the whole picture.</summary>
    public static bool ReplacesMesh(string? look) => look is LookNames.Bolt;

    /// <param name="additive">Which of the two passes this is: blended pictures first, added light second.</param>
    public static void Draw(in CameraView view, MeshRenderer mesh, SpriteTextures sprites, float time, int seed, bool additive)
    {
        var center = Vector3.Transform(mesh.Offset, mesh.Transform.WorldMatrix);
        var extent = Vector3.Abs(mesh.Size * mesh.Transform.LossyScale);
        float size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        float phase = (seed & 1023) * 0.6180339f;
        switch (mesh.Material.Look)
        {
            case LookNames.Fire when !additive:
                Flames(view, sprites, center, extent, size, time, phase);
                break;
            case LookNames.Electric when additive:
                Arcs(view, sprites, center, size, time, phase);
                break;
            case LookNames.Bolt when additive:
                Strike(view, sprites, mesh, center, extent, time, phase);
                break;
            case LookNames.Highlight when !additive:
            {
                float pulse = 0.5f + 0.5f * MathF.Sin(time * 4f + phase);
                float half = size * (0.95f + 0.1f * pulse);
                FlatQuads.Draw(sprites.Glow, center, view.Right * half, view.Up * half, new RlColor(90, 170, 255, (int)(70 + 50 * pulse)));
                break;
            }
            case LookNames.Coin when additive:
            {
                // A short glint every couple of seconds, each coin on its own beat.
                float beat = Fraction(time * 0.45f + phase);
                if (beat > 0.2f) break;
                float k = MathF.Sin(beat / 0.2f * MathF.PI);
                var at = center + (view.Right * 0.3f + view.Up * 0.3f) * size - view.Forward * size * 0.5f;
                float half = size * 0.45f * k;
                FlatQuads.Draw(sprites.Star, at, view.Right * half, view.Up * half, new RlColor(255, 248, 215, (int)(235 * k)));
                break;
            }
        }
    }

    /// <summary>A warm halo, then tongues of flame rising and shrinking, yellow at the root and red at the tip.</summary>
    private static void Flames(in CameraView view, SpriteTextures sprites, Vector3 center, Vector3 extent, float size, float time, float phase)
    {
        var front = -view.Forward * size * 0.3f;
        float flicker = 0.85f + 0.15f * MathF.Sin(time * 23f + phase * 3f);
        FlatQuads.Draw(sprites.Glow, center + front * 0.5f, view.Right * size * 0.95f, view.Up * size * 0.95f,
            FlameRed.ToRaylib(0.45f * flicker));
        const int tongues = 5;
        for (int k = 0; k < tongues; k++)
        {
            float rise = Fraction(time * 1.9f + k / (float)tongues + phase);
            float sway = MathF.Sin(time * 8f + k * 2.4f + phase) * 0.16f * size;
            float spread = (k - (tongues - 1) * 0.5f) * 0.11f * size * (1f - rise);
            var at = center + front + Vector3.UnitY * (extent.Y * 0.2f + rise * 0.85f * size) + view.Right * (sway + spread);
            float half = size * (0.42f - 0.3f * rise);
            var color = EngineColor.Lerp(FlameYellow, FlameRed, rise);
            FlatQuads.Draw(sprites.Glow, at, view.Right * half * 0.8f, view.Up * half * 1.5f, color.ToRaylib(0.95f * (1f - rise * rise)));
        }
        FlatQuads.Draw(sprites.Glow, center + front, view.Right * size * 0.38f, view.Up * size * 0.38f, FlameYellow.ToRaylib(0.55f));
    }

    /// <summary>Two or three arcs jumping between points around the object, a new shape sixteen times a second.</summary>
    private static void Arcs(in CameraView view, SpriteTextures sprites, Vector3 center, float size, float time, float phase)
    {
        float step = MathF.Floor(time * 16f + phase * 5f);
        var front = center - view.Forward * size * 0.4f;
        FlatQuads.Draw(sprites.Glow, front, view.Right * size * 0.85f, view.Up * size * 0.85f, new RlColor(60, 170, 255, 70));
        for (int k = 0; k < 3; k++)
        {
            float pick = Bolts.Hash(step + k * 3.7f);
            if (k == 2 && pick < 0.5f) continue;
            float a = Bolts.Hash(step * 1.3f + k * 11.1f) * MathF.Tau;
            float b = a + 0.9f + 1.4f * Bolts.Hash(step + k * 5.3f);
            float r = size * 0.56f;
            var from = front + (view.Right * MathF.Cos(a) + view.Up * MathF.Sin(a)) * r;
            var to = front + (view.Right * MathF.Cos(b) + view.Up * MathF.Sin(b)) * r * 0.9f;
            Bolts.Draw(view, sprites.Glow, from, to, step + k * 17f, 5, 0.35f, size * 0.07f,
                new RlColor(225, 250, 255, 255), new RlColor(70, 180, 255, 120));
        }
    }

    /// <summary>A bolt down the mesh's height onto its foot, with two side branches and a flash where it lands.</summary>
    private static void Strike(in CameraView view, SpriteTextures sprites, MeshRenderer mesh, Vector3 center, Vector3 extent, float time, float phase)
    {
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, mesh.Transform.WorldMatrix));
        var top = center + up * extent.Y * 0.5f;
        var foot = center - up * extent.Y * 0.5f;
        float step = MathF.Floor(time * 20f + phase);
        float width = MathF.Max(extent.X, 0.05f) * 1.6f;
        var core = new RlColor(235, 245, 255, 255);
        var halo = new RlColor(90, 160, 255, 130);
        Bolts.Draw(view, sprites.Glow, top, foot, step, 11, 0.09f, width, core, halo);
        for (int k = 0; k < 2; k++)
        {
            float t = 0.35f + 0.3f * Bolts.Hash(step + k * 2.9f);
            var from = Vector3.Lerp(top, foot, t) + view.Right * ((Bolts.Hash(step + 31f + k) - 0.5f) * 0.3f);
            var to = from - up * extent.Y * 0.18f + view.Right * (k == 0 ? -1f : 1f) * extent.Y * (0.06f + 0.06f * Bolts.Hash(step + k * 4.1f));
            Bolts.Draw(view, sprites.Glow, from, to, step + 50f + k, 5, 0.25f, width * 0.55f, core, halo);
        }
        float flash = 0.75f + 0.25f * Bolts.Hash(step + 77f);
        float half = 1.4f * flash;
        FlatQuads.Draw(sprites.Glow, foot - view.Forward * 0.6f, view.Right * half, view.Up * half, new RlColor(140, 200, 255, (int)(200 * flash)));
    }

    private static float Fraction(float x) => x - MathF.Floor(x);
}
