using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;
using Image = Tintfall.Engine.Image;

namespace Tintfall.Desktop;

/// <summary>
/// Decorations an interface image's material asks for, drawn over the shape. Screens animate the material's
/// floats; this reads the ones it knows. "ShineLocation" (0..1 across the image) sweeps a glossy band.
/// </summary>
public static class UiLooks
{
    private static readonly string[] ShineNames = ["ShineLocation", "_ShineLocation", "Shine", "_Shine"];

    public static void Decorate(Image image, Rectangle rect, float alpha, SpriteTextures sprites)
    {
        if (image.Material is not { } material) return;
        foreach (var name in ShineNames)
        {
            if (!material.HasFloat(name)) continue;
            DrawShine(rect, material.GetFloat(name), material.GetFloat("ShineWidth", 0.18f), alpha);
            return;
        }
    }

    private static void DrawShine(Rectangle rect, float location, float width, float alpha)
    {
        if (location is < -0.5f or > 1.5f || alpha <= 0) return;
        // A slanted band travelling left to right; its slant is a share of the height so it reads on any shape.
        float slant = rect.Height * 0.6f;
        float x = rect.X - slant + (rect.Width + slant * 2f) * location;
        float half = MathF.Max(2f, rect.Width * width * 0.5f);
        var a = new Vector2(x - half + slant, rect.Y);
        var b = new Vector2(x + half + slant, rect.Y);
        var c = new Vector2(x + half - slant, rect.Y + rect.Height);
        var d = new Vector2(x - half - slant, rect.Y + rect.Height);
        var color = new Raylib_cs.Color(255, 255, 255, (int)(95 * Math.Clamp(alpha, 0f, 1f)));
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        Raylib.DrawTriangle(a, d, c, color);
        Raylib.DrawTriangle(a, c, b, color);
        Raylib.EndScissorMode();
    }
}
