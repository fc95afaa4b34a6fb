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

    /// <summary>
    /// A coloured line just inside the shape's edge, when the material carries "_InnerOutlineColor";
    /// "_InnerOutlineWidth" is its thickness in reference units.
    /// </summary>
    public static void DrawInnerOutline(Image image, Rectangle rect, float alpha, float pixelsPerUnit, UiShapes shapes)
    {
        if (image.Material is not { } material || !material.HasColor("_InnerOutlineColor") || alpha <= 0) return;
        var c = material.GetColor("_InnerOutlineColor", Tintfall.Engine.Color.White);
        var color = c.WithAlpha(c.A * Math.Clamp(alpha, 0f, 1f)).ToRaylib();
        float thick = MathF.Max(1f, material.GetFloat("_InnerOutlineWidth", 6f) * pixelsPerUnit);
        if (rect.Width <= thick || rect.Height <= thick) return;
        float shortest = MathF.Min(rect.Width, rect.Height);
        switch (image.Sprite)
        {
            case SpriteNames.Circle:
                var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
                float r = shortest / 2f;
                shapes.Draw(ShapeQuad.Ring(new Rectangle(center.X - r, center.Y - r, 2f * r, 2f * r), r, thick), color);
                break;
            case SpriteNames.Pill:
                shapes.Draw(ShapeQuad.Ring(rect, shortest / 2f, thick), color);
                break;
            case SpriteNames.Rounded:
                float radius = image.CornerRadius > 0 ? image.CornerRadius * pixelsPerUnit : shortest * 0.22f;
                shapes.Draw(ShapeQuad.Ring(rect, radius, thick), color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thick, color);
                break;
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
