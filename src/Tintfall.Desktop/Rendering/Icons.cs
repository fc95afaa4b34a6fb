/*
 * Turns an icon name into drawing calls inside a given rectangle. Draw and IsSquare both pass the
 * name through Normalize, which lowers it, resolves aliases through Alias and caches the answer,
 * so the two agree on what a name means. Draw then picks one case, which either stretches a ready
 * texture over the rectangle or builds the icon from raylib primitives and UiShapes quads placed
 * on a small grid. The name cache is the only state kept between calls. Drawing is immediate, so
 * Draw belongs between raylib's begin and end of a frame, with the window open.
 */
using System.Numerics;
using Raylib_cs;
using SpriteNames = Tintfall.Engine.SpriteNames;

namespace Tintfall.Desktop;

/// <summary>
/// The interface's icons, drawn from simple shapes in the image's colour so they stay sharp at any size and
/// tint like any other image. Names are matched case-insensitively; a few have aliases.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Only the listed names give false. A name Draw does not know still counts as square, so true
    /// does not promise that an icon exists.
    /// </summary>
    public static bool IsSquare(string name) => Normalize(name) is not (SpriteNames.Rect or SpriteNames.Rounded or SpriteNames.Pill or "");

    /// <summary>
    /// Returns true once a case has issued its calls. False means the name matched no case and
    /// nothing was drawn, which leaves the choice of what to do instead to the caller.
    /// </summary>
    public static bool Draw(string name, Rectangle r, Color color, SpriteTextures sprites, UiShapes shapes)
    {
        // The shorter side sets the scale, so shape icons keep their proportions and sit centred
        // in an oblong box. For a 60 by 40 box at (0, 0), s is 40, c is (30, 20) and P(1, 1) lands
        // on (50, 40).
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Strokes scale with the icon, 4.4 pixels at s = 40, but stop thinning at 1.5 once s drops
        // below about 13.6, so tiny icons stay visible.
        float line = MathF.Max(1.5f, s * 0.11f);
        // Points on a unit grid centred on the icon: (-1, -1) top-left, (1, 1) bottom-right.
        Vector2 P(float x, float y) => c + new Vector2(x, y) * (s * 0.5f);

        switch (Normalize(name))
        {
            case SpriteNames.Star:
                // The texture cases fill r itself rather than the centred square, so a box that is
                // not square stretches them.
                Texture(sprites.Star, r, color);
                return true;
            case SpriteNames.Coin:
                Texture(sprites.Coin, r, color);
                return true;
            case SpriteNames.Ring:
                Texture(sprites.Ring, r, color);
                return true;
            case SpriteNames.Glow:
                Texture(sprites.Glow, r, color);
                return true;
            case SpriteNames.Close:
                Raylib.DrawLineEx(P(-0.6f, -0.6f), P(0.6f, 0.6f), line * 1.2f, color);
                Raylib.DrawLineEx(P(0.6f, -0.6f), P(-0.6f, 0.6f), line * 1.2f, color);
                return true;
            case SpriteNames.Check:
                Raylib.DrawLineEx(P(-0.65f, 0.0f), P(-0.2f, 0.5f), line * 1.2f, color);
                Raylib.DrawLineEx(P(-0.2f, 0.5f), P(0.7f, -0.55f), line * 1.2f, color);
                // DrawLineEx ends its lines square, which leaves a notch where the strokes meet.
                // The disc's radius is half the stroke width (0.6 of 1.2), so it rounds the joint
                // without bulging.
                shapes.Draw(ShapeQuad.Disc(P(-0.2f, 0.5f), line * 0.6f), color);
                return true;
            case SpriteNames.Play:
                // raylib wants triangle corners counter-clockwise as seen on screen (here top
                // left, bottom left, right). In the other order the face is culled and nothing
                // shows; the same holds for each triangle below.
                Raylib.DrawTriangle(P(-0.45f, -0.65f), P(-0.45f, 0.65f), P(0.7f, 0f), color);
                return true;
            case SpriteNames.Pause:
                Raylib.DrawRectangleRec(Box(P(-0.55f, -0.65f), P(-0.15f, 0.65f)), color);
                Raylib.DrawRectangleRec(Box(P(0.15f, -0.65f), P(0.55f, 0.65f)), color);
                return true;
            case SpriteNames.Left:
                Chevron(shapes, P(0.25f, -0.6f), P(-0.35f, 0f), P(0.25f, 0.6f), line * 1.3f, color);
                return true;
            case SpriteNames.Right:
                Chevron(shapes, P(-0.25f, -0.6f), P(0.35f, 0f), P(-0.25f, 0.6f), line * 1.3f, color);
                return true;
            case SpriteNames.Up:
                Chevron(shapes, P(-0.6f, 0.25f), P(0f, -0.35f), P(0.6f, 0.25f), line * 1.3f, color);
                return true;
            case SpriteNames.Down:
                Chevron(shapes, P(-0.6f, -0.25f), P(0f, 0.35f), P(0.6f, -0.25f), line * 1.3f, color);
                return true;
            case SpriteNames.Settings:
                Gear(shapes, c, s, color);
                return true;
            case SpriteNames.Sound:
                Speaker(c, s, color);
                // Angles start at the right and grow clockwise because y points down, so -45 to 45
                // opens to the right, away from the speaker. Radii are in pixels: s * 0.22 equals
                // 0.44 on P's grid.
                Raylib.DrawRing(P(0.05f, 0f), s * 0.22f, s * 0.22f + line * 0.8f, -45f, 45f, 16, color);
                Raylib.DrawRing(P(0.05f, 0f), s * 0.4f, s * 0.4f + line * 0.8f, -45f, 45f, 16, color);
                return true;
            case SpriteNames.Mute:
                Speaker(c, s, color);
                Raylib.DrawLineEx(P(0.3f, -0.3f), P(0.8f, 0.3f), line, color);
                Raylib.DrawLineEx(P(0.8f, -0.3f), P(0.3f, 0.3f), line, color);
                return true;
            case SpriteNames.Music:
                shapes.Draw(ShapeQuad.Disc(P(-0.3f, 0.5f), s * 0.17f), color);
                shapes.Draw(ShapeQuad.Disc(P(0.45f, 0.35f), s * 0.17f), color);
                // Each stem stands 0.16 right of its note head's centre, well inside the head's
                // radius of 0.34 grid units, so the two join without a gap.
                Raylib.DrawLineEx(P(-0.14f, 0.5f), P(-0.14f, -0.6f), line * 0.8f, color);
                Raylib.DrawLineEx(P(0.61f, 0.35f), P(0.61f, -0.75f), line * 0.8f, color);
                Raylib.DrawLineEx(P(-0.14f, -0.6f), P(0.61f, -0.75f), line * 1.4f, color);
                return true;
            case SpriteNames.Vibration:
                Outline(shapes, Box(P(-0.3f, -0.7f), P(0.3f, 0.7f)), 0.35f, line * 0.8f, color);
                Raylib.DrawLineEx(P(-0.55f, -0.35f), P(-0.55f, 0.35f), line * 0.7f, color);
                Raylib.DrawLineEx(P(0.55f, -0.35f), P(0.55f, 0.35f), line * 0.7f, color);
                Raylib.DrawLineEx(P(-0.8f, -0.2f), P(-0.8f, 0.2f), line * 0.7f, color);
                Raylib.DrawLineEx(P(0.8f, -0.2f), P(0.8f, 0.2f), line * 0.7f, color);
                return true;
            case SpriteNames.Home:
                Raylib.DrawTriangle(P(0f, -0.8f), P(-0.8f, -0.05f), P(0.8f, -0.05f), color);
                // The walls start at -0.1, slightly above the roof's base at -0.05, so no seam
                // shows between them.
                Raylib.DrawRectangleRec(Box(P(-0.55f, -0.1f), P(0.55f, 0.75f)), color);
                return true;
            case SpriteNames.City:
                Raylib.DrawRectangleRec(Box(P(-0.8f, -0.1f), P(-0.3f, 0.8f)), color);
                Raylib.DrawRectangleRec(Box(P(-0.25f, -0.8f), P(0.25f, 0.8f)), color);
                Raylib.DrawRectangleRec(Box(P(0.3f, -0.4f), P(0.8f, 0.8f)), color);
                return true;
            case SpriteNames.Heart:
                // A radius of s * 0.22 is 0.44 on the grid. With centres at -0.33 and 0.33 the
                // lobes overlap in the middle and reach out to 0.77, just past the triangle's
                // corners at 0.74.
                shapes.Draw(ShapeQuad.Disc(P(-0.33f, -0.2f), s * 0.22f), color);
                shapes.Draw(ShapeQuad.Disc(P(0.33f, -0.2f), s * 0.22f), color);
                Raylib.DrawTriangle(P(-0.74f, -0.08f), P(0f, 0.75f), P(0.74f, -0.08f), color);
                Raylib.DrawRectangleRec(Box(P(-0.33f, -0.35f), P(0.33f, 0f)), color);
                return true;
            case SpriteNames.Trophy:
                // From 0 to 180 degrees is the lower half of the circle. Its radius, s * 0.32, is
                // 0.64 on the grid, matching the half width of the box above, so the cup's sides
                // run on smoothly.
                Raylib.DrawCircleSector(P(0f, -0.35f), s * 0.32f, 0f, 180f, 16, color);
                Raylib.DrawRectangleRec(Box(P(-0.64f, -0.75f), P(0.64f, -0.35f)), color);
                Raylib.DrawRectangleRec(Box(P(-0.09f, 0.1f), P(0.09f, 0.5f)), color);
                Raylib.DrawRectangleRec(Box(P(-0.45f, 0.5f), P(0.45f, 0.75f)), color);
                Raylib.DrawRing(P(-0.64f, -0.45f), s * 0.1f, s * 0.1f + line * 0.6f, 90f, 270f, 12, color);
                Raylib.DrawRing(P(0.64f, -0.45f), s * 0.1f, s * 0.1f + line * 0.6f, -90f, 90f, 12, color);
                return true;
            case SpriteNames.Leaderboard:
                Raylib.DrawRectangleRec(Box(P(-0.8f, 0f), P(-0.3f, 0.75f)), color);
                Raylib.DrawRectangleRec(Box(P(-0.25f, -0.6f), P(0.25f, 0.75f)), color);
                Raylib.DrawRectangleRec(Box(P(0.3f, -0.25f), P(0.8f, 0.75f)), color);
                return true;
            case SpriteNames.Lock:
                Rounded(shapes, Box(P(-0.6f, -0.1f), P(0.6f, 0.8f)), 0.25f, color);
                Raylib.DrawRing(P(0f, -0.15f), s * 0.2f, s * 0.2f + line, 180f, 360f, 16, color);
                Raylib.DrawRectangleRec(Box(P(-0.4f - line / s, -0.2f), P(-0.4f + line / s, -0.1f)), color);
                return true;
            case SpriteNames.Info:
                shapes.Draw(ShapeQuad.Ring(new Rectangle(c.X - s * 0.5f, c.Y - s * 0.5f, s, s), s * 0.5f, s * 0.08f), color);
                shapes.Draw(ShapeQuad.Disc(P(0f, -0.4f), line * 0.65f), color);
                Raylib.DrawLineEx(P(0f, -0.15f), P(0f, 0.45f), line, color);
                return true;
            case SpriteNames.Privacy:
                Raylib.DrawTriangle(P(-0.7f, -0.55f), P(0f, 0.85f), P(0.7f, -0.55f), color);
                Raylib.DrawRectangleRec(Box(P(-0.7f, -0.75f), P(0.7f, -0.5f)), color);
                // The half disc's radius is 0.7 on the grid, the triangle's half width, so it
                // swells the straight sides into a shield's curve.
                Raylib.DrawCircleSector(P(0f, -0.2f), s * 0.35f, 0f, 180f, 16, color);
                return true;
            case SpriteNames.Mail:
                Outline(shapes, Box(P(-0.8f, -0.55f), P(0.8f, 0.55f)), 0.15f, line * 0.8f, color);
                Raylib.DrawLineEx(P(-0.75f, -0.45f), P(0f, 0.1f), line * 0.8f, color);
                Raylib.DrawLineEx(P(0.75f, -0.45f), P(0f, 0.1f), line * 0.8f, color);
                return true;
            case SpriteNames.Hand:
                // A roundness of 1 makes the corner radius half the finger's width, giving it
                // round ends. Its lower end reaches into the palm drawn next.
                Rounded(shapes, Box(P(-0.15f, -0.85f), P(0.15f, 0.2f)), 1f, color);
                Rounded(shapes, Box(P(-0.45f, -0.1f), P(0.6f, 0.85f)), 0.45f, color);
                return true;
            case SpriteNames.Plus:
                Raylib.DrawLineEx(P(0f, -0.65f), P(0f, 0.65f), line * 1.2f, color);
                Raylib.DrawLineEx(P(-0.65f, 0f), P(0.65f, 0f), line * 1.2f, color);
                return true;
            case SpriteNames.Restart:
                // The arc covers 290 degrees and leaves a gap of 70 at the top. The arrowhead sits
                // on the end at -60 degrees, so changing that angle or the radius means moving the
                // triangle too.
                Raylib.DrawRing(c, s * 0.38f, s * 0.38f + line * 1.1f, -60f, 230f, 32, color);
                Raylib.DrawTriangle(P(0.25f, -0.95f), P(0.3f, -0.35f), P(0.8f, -0.7f), color);
                return true;
        }
        return false;
    }

    // Icon names are looked up every frame; remember each one's canonical form instead of lowering it each time.
    private static readonly Dictionary<string, string> Canonical = new(StringComparer.Ordinal);

    /// <summary>
    /// The cache is keyed by exact spelling, so "Gear" and "gear" take an entry each with the same
    /// result. Entries are never removed, so names should come from a limited set. The dictionary
    /// has no lock: call this from one thread.
    /// </summary>
    private static string Normalize(string name)
    {
        if (Canonical.TryGetValue(name, out var known)) return known;
        // Lowering is culture-independent on purpose: under Turkish rules "TICK" would get a
        // dotless i and miss its alias.
        var canonical = Alias(name.ToLowerInvariant());
        Canonical[name] = canonical;
        return canonical;
    }

    /// <summary>
    /// Expects a lowered name and resolves a single step, so a new alias must be lower case and
    /// point straight at a name Draw handles. Other names pass through unchanged.
    /// </summary>
    private static string Alias(string name) => name switch
    {
        "x" or "cross" => SpriteNames.Close,
        "tick" => SpriteNames.Check,
        "back" or "arrow_left" or "arrow-left" => SpriteNames.Left,
        "next" or "arrow_right" or "arrow-right" => SpriteNames.Right,
        "arrow_up" or "arrow-up" => SpriteNames.Up,
        "arrow_down" or "arrow-down" => SpriteNames.Down,
        "gear" => SpriteNames.Settings,
        "sound_on" or "speaker" or "audio" => SpriteNames.Sound,
        "sound_off" => SpriteNames.Mute,
        "haptics" or "vibrate" => SpriteNames.Vibration,
        "building" => SpriteNames.City,
        "cup" => SpriteNames.Trophy,
        "scores" => SpriteNames.Leaderboard,
        "shield" => SpriteNames.Privacy,
        "contact" or "envelope" => SpriteNames.Mail,
        "tap" => SpriteNames.Hand,
        "retry" or "replay" => SpriteNames.Restart,
        var other => other,
    };

    /// <summary>
    /// Accepts two opposite corners in either order, so width and height cannot be negative: (5, 8)
    /// and (1, 2) give x 1, y 2, width 4, height 6.
    /// </summary>
    private static Rectangle Box(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    private static void Chevron(UiShapes shapes, Vector2 a, Vector2 tip, Vector2 b, float width, Color color)
    {
        Raylib.DrawLineEx(a, tip, width, color);
        Raylib.DrawLineEx(tip, b, width, color);
        // Fills the notch the two square line ends leave on the outside of the bend.
        shapes.Draw(ShapeQuad.Disc(tip, width * 0.5f), color);
    }

    /// <summary>A rounded box, its corners' radius a share of its shorter side as raylib's roundness is.</summary>
    private static void Rounded(UiShapes shapes, Rectangle box, float roundness, Color color) =>
        shapes.Draw(ShapeQuad.Rounded(box, roundness * MathF.Min(box.Width, box.Height) / 2f), color);

    /// <summary>The outline of a rounded box, a line of the given width centred on its edge.</summary>
    private static void Outline(UiShapes shapes, Rectangle box, float roundness, float width, Color color)
    {
        float radius = roundness * MathF.Min(box.Width, box.Height) / 2f;
        // The ring's band lies inside the rectangle it is given, so growing the box by half the
        // width on each side centres the line on the edge. A 100 by 40 box with roundness 0.35 and
        // width 4 becomes 104 by 44, its radius going from 7 to 9.
        var outer = new Rectangle(box.X - width / 2f, box.Y - width / 2f, box.Width + width, box.Height + width);
        shapes.Draw(ShapeQuad.Ring(outer, radius + width / 2f, width), color);
    }

    private static void Texture(Texture2D texture, Rectangle r, Color color) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), r, Vector2.Zero, 0f, color);

    /// <summary>
    /// Uses the same grid as Draw and stays left of the centre, leaving the right side free for the
    /// sound waves or the mute cross.
    /// </summary>
    private static void Speaker(Vector2 c, float s, Color color)
    {
        Vector2 P(float x, float y) => c + new Vector2(x, y) * (s * 0.5f);
        Raylib.DrawRectangleRec(Box(P(-0.8f, -0.25f), P(-0.45f, 0.25f)), color);
        // The cone is a four-sided shape split into two triangles. It starts at -0.55, inside the
        // box that ends at -0.45, so they overlap.
        Raylib.DrawTriangle(P(-0.55f, -0.25f), P(-0.55f, 0.25f), P(0f, 0.65f), color);
        Raylib.DrawTriangle(P(-0.55f, -0.25f), P(0f, 0.65f), P(0f, -0.65f), color);
    }

    private static void Gear(UiShapes shapes, Vector2 c, float s, Color color)
    {
        float outer = s * 0.36f;
        for (int i = 0; i < 8; i++)
        {
            // Each tooth reaches from inside the rim to the edge, turned about the centre.
            var tooth = new Rectangle(c.X, c.Y, s * 0.2f, s * 0.2f);
            // The origin is the pivot measured from the tooth's own corner, and it is placed on c.
            // With s = 100 each tooth spans 28 to 48 pixels from the centre, and eight steps of 45
            // degrees close the circle.
            Raylib.DrawRectanglePro(tooth, new Vector2(s * 0.1f, s * 0.48f), i * 45f, color);
        }
        // With s = 100 the band runs from 15 to 36 pixels, covering the teeth's inner ends and
        // leaving a hole of radius 15.
        shapes.Draw(ShapeQuad.Ring(new Rectangle(c.X - outer, c.Y - outer, 2f * outer, 2f * outer), outer, outer - s * 0.15f), color);
    }
}
