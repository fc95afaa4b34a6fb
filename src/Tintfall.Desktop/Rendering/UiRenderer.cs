using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using EngineColor = Tintfall.Engine.Color;
using Image = Tintfall.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Tintfall.Desktop;

/// <summary>
/// Draws the interface of the current and persistent scenes from the engine's draw list: shapes with partial
/// fills, icons, and rich-text labels with shadows and outlines, over the world. Rounded shapes are one quad
/// each through <see cref="UiShapes"/>, whose shader every item of the interface is drawn with, so that they share
/// raylib's batch with the text and the plain shapes.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly Vector2[] _fan = new Vector2[16];
    private int _left;
    private int _bottom;
    private PlayArea _area;
    private Rectangle _window;

    public UiRenderer(FontLibrary fonts, SpriteTextures sprites, ILogger log)
    {
        Fonts = fonts;
        Sprites = sprites;
        _log = log;
        Shapes = new UiShapes();
        if (!Shapes.IsValid) log.LogWarning("The interface's shape shader could not be built; rounded shapes are drawn as polygons");
        _outline = new TextOutline();
    }

    public FontLibrary Fonts { get; }
    public SpriteTextures Sprites { get; }
    public UiShapes Shapes { get; }
    private readonly TextOutline _outline;

    /// <param name="items">The interfaces' draw list, as <see cref="UiSystem.CollectDrawList"/> made it.</param>
    /// <param name="area">Where the game's screen lies in the window; the interface is laid out in it.</param>
    public void Draw(List<UiDrawItem> items, PlayArea area)
    {
        Overlaid = false;
        if (items.Count == 0) return;
        LayOut(area);
        // Fans and mirrored quads come in either winding; the interface is flat, so nothing needs culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Shapes.Begin();
        FindCovers(items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (WhollyHidden(i, item)) continue;
            if (item.Label is { } label) DrawLabel(item, label);
            else if (item.Image is { } image) DrawImage(item, image, i);
        }
        Rlgl.DrawRenderBatchActive();
        Shapes.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether the interface last drawn laid a plain layer over the whole play area: a card's dimming, a loading view.</summary>
    public bool Overlaid { get; private set; }

    private void LayOut(PlayArea area)
    {
        _left = area.X;
        _bottom = area.Bottom;
        _area = area;
        _window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// The largest part of the window, in whole units, that the interface about to be drawn paints over with
    /// something opaque (an open card): what is drawn under the whole interface there is never seen. Null if none.
    /// </summary>
    public Rectangle? Covered(List<UiDrawItem> items, PlayArea area)
    {
        LayOut(area);
        FindCovers(items);
        return HiddenPart(-1, _window);
    }

    /// <summary>
    /// Draws one of each kind of interface item into the back buffer (the caller clears it), so that the driver
    /// builds the shader's drawing states before the first frame needs them.
    /// </summary>
    public void Warm()
    {
        Shapes.Begin();
        Raylib.DrawRectangle(0, 0, 4, 4, RlColor.White);
        Shapes.Draw(ShapeQuad.Rounded(new Rectangle(0, 0, 8, 8), 3f), RlColor.White);
        Shapes.Draw(ShapeQuad.Soft(new Rectangle(0, 0, 8, 8), 3f, 4f), RlColor.White);
        Shapes.DrawFlat([new Rectangle(0, 0, 4, 4)], new RlColor(255, 255, 255, 128));
        Raylib.DrawTextEx(Fonts.Regular, "Tintfall", Vector2.Zero, 24, FontLibrary.Spacing(24), RlColor.White);
        Raylib.DrawTextEx(Fonts.Bold, "Tintfall", Vector2.Zero, 24, FontLibrary.Spacing(24), RlColor.White);
        DrawOutline(true, "Tintfall", Vector2.Zero, 24, FontLibrary.Spacing(24), 2f, EngineColor.White);
        Rlgl.DrawRenderBatchActive();
        Shapes.End();
    }

    /// <summary>An engine rect (y up from the play area's bottom) as a raylib rectangle of the window (y down from the top).</summary>
    private Rectangle ToScreen(Tintfall.Engine.Rect r) => new(_left + r.X, _bottom - r.Y - r.Height, r.Width, r.Height);

    // ---- images ----

    /// <summary>
    /// The opaque shapes of the list (by index) and, of each, two parts sure to be wholly its own colour: the
    /// band between its rounded ends across, and the one between them up and down (one pixel in from its edges, which
    /// are smoothed over their outermost pixel). Whatever is drawn before one of them there is painted over.
    /// </summary>
    private readonly List<(int Index, Rectangle Across, Rectangle Down)> _covers = [];

    /// <summary>False draws every item whole, covered or not: for checking that leaving them out changes nothing seen.</summary>
    internal bool LeavesOutHidden { get; set; } = true;

    private void FindCovers(List<UiDrawItem> items)
    {
        _covers.Clear();
        _stacks.Clear();
        if (!LeavesOutHidden) return;
        for (int i = 0; i < items.Count; i++)
            if (CoverOf(items[i]) is { } cover) _covers.Add((i, cover.Across, cover.Down));
        FindStacks(items);
    }

    /// <summary>
    /// The large plain shapes of the list (cards, the strips on them) and, for a see-through one (a card fading in,
    /// say), the plain layers drawn straight under it (its shadow, the dimming over the whole window). In the middle
    /// of such a shape each of them is one flat colour, so there they are drawn as a single layer of the colour they
    /// make together, through a program that only passes a colour on, instead of one over another, each shading every
    /// pixel of it again. By index of the shape; no layer belongs to two.
    /// </summary>
    private readonly List<(int Card, int First, Rectangle Hole, RlColor Color)> _stacks = [];

    /// <summary>A middle smaller than this (in square units) is left to the shape's own program.</summary>
    private const float MinimumFlatMiddle = 200f * 200f;

    private void FindStacks(List<UiDrawItem> items)
    {
        _stacks.Clear();
        // Without the shape program a rounded shape is drawn whole, so its middle must not be drawn again.
        if (!Shapes.IsValid) return;
        int taken = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Image is not { Fill: FillMethod.None, Softness: <= 0 } image || item.Color.A <= 0f) continue;
            if (image.Sprite is not (SpriteNames.Rounded or SpriteNames.Rect or "")) continue;
            if (PartsOf(item) is not { } parts) continue;
            var hole = WholePixels(parts.Across.Width * parts.Across.Height >= parts.Down.Width * parts.Down.Height ? parts.Across : parts.Down);
            if (hole.Width <= 0 || hole.Height <= 0 || hole.Width * hole.Height < MinimumFlatMiddle) continue;
            int first = i;
            // Under an opaque shape the covers already leave everything out.
            if (item.Color.A < 0.999f)
                while (first - 1 > taken && FlatOver(items[first - 1], hole)) first--;
            _stacks.Add((i, first, hole, Together(items, first, i)));
            taken = i;
        }
    }

    private int StackOf(int card)
    {
        for (int s = 0; s < _stacks.Count; s++)
            if (_stacks[s].Card == card) return s;
        return -1;
    }

    /// <summary>True if the item is a plain layer that paints all of <paramref name="hole"/> in its one colour.</summary>
    private bool FlatOver(in UiDrawItem item, Rectangle hole)
    {
        if (item.Image is not { Fill: FillMethod.None, Material: null } image || item.Color.A <= 0f) return false;
        var rect = ToScreen(item.ScreenRect);
        if (image.Sprite is SpriteNames.Rect or "") return CoversArea(rect) || Contains(rect, hole);
        if (ShapeOf(image, rect, item.PixelsPerUnit.X) is not { } shape) return false;
        // A soft edge fades over its width, half of it inside the outline; a hard one over its outermost pixel.
        float inset = shape.Edge < 0 ? -shape.Edge / 2f : shape.Edge > 0 ? float.NaN : 1f;
        if (float.IsNaN(inset)) return false;
        var middle = new Vector2(shape.Quad.X + shape.Quad.Width / 2f, shape.Quad.Y + shape.Quad.Height / 2f);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(hole.X, hole.Y), new(hole.X + hole.Width, hole.Y),
                     new(hole.X, hole.Y + hole.Height), new(hole.X + hole.Width, hole.Y + hole.Height)])
        {
            var q = Vector2.Abs(corner - middle) - (shape.Half - new Vector2(inset)) + new Vector2(shape.Radius);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - shape.Radius;
            if (d > 0f) return false;
        }
        return true;
    }

    /// <summary>What items <paramref name="first"/> to <paramref name="last"/>, each blended over the one before, make as one colour.</summary>
    private static RlColor Together(List<UiDrawItem> items, int first, int last)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int i = first; i <= last; i++)
        {
            var c = items[i].Color.ToRaylib();
            float alpha = c.A / 255f;
            r = c.R / 255f * alpha + r * (1f - alpha);
            g = c.G / 255f * alpha + g * (1f - alpha);
            b = c.B / 255f * alpha + b * (1f - alpha);
            a = alpha + a * (1f - alpha);
        }
        if (a <= 0f) return default;
        static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new RlColor(Byte(r / a), Byte(g / a), Byte(b / a), Byte(a));
    }

    private (Rectangle Across, Rectangle Down)? CoverOf(in UiDrawItem item) =>
        item.Color.A < 0.999f ? null : PartsOf(item);

    /// <summary>The two parts of a plain shape wholly its own colour (see <see cref="_covers"/>), whatever its opacity.</summary>
    private (Rectangle Across, Rectangle Down)? PartsOf(in UiDrawItem item)
    {
        if (item.Image is not { Fill: FillMethod.None, Softness: <= 0 } image) return null;
        var rect = ToScreen(item.ScreenRect);
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        float radius;
        if (image.Sprite is SpriteNames.Rect or "")
        {
            if (CoversArea(rect)) rect = _window;
            radius = 0f;
        }
        else if (image.Sprite is SpriteNames.Rounded or SpriteNames.Pill && ShapeOf(image, rect, item.PixelsPerUnit.X) is { } shape) radius = shape.Radius;
        else return null;
        const float edge = 1f;
        return (Inset(rect, edge, radius + edge), Inset(rect, radius + edge, edge));
    }

    private static Rectangle Inset(Rectangle r, float x, float y) => new(r.X + x, r.Y + y, r.Width - 2 * x, r.Height - 2 * y);

    /// <summary>
    /// The largest part of <paramref name="drawn"/> (what item <paramref name="index"/> draws) that an opaque shape
    /// later in the list paints over anyway, in whole pixels; null if none worth leaving out. Shading it would be
    /// work nobody sees: a card over its own shadow and over the layer that dims what is behind it, a button's face
    /// over the rim under it.
    /// </summary>
    internal Rectangle? HiddenPart(int index, Rectangle drawn)
    {
        Rectangle? best = null;
        float most = MinimumHole;
        foreach (var (card, first, middle, _) in _stacks)
        {
            if (index < first || index >= card) continue;
            var hole = WholePixels(Overlap(middle, drawn));
            if (hole.Width > 0 && hole.Height > 0 && hole.Width * hole.Height > most)
            {
                most = hole.Width * hole.Height;
                best = hole;
            }
        }
        foreach (var (at, across, down) in _covers)
        {
            if (at <= index) continue;
            foreach (var part in (ReadOnlySpan<Rectangle>)[across, down])
            {
                var hole = WholePixels(Overlap(part, drawn));
                float area = hole.Width * hole.Height;
                if (hole.Width <= 0 || hole.Height <= 0 || area <= most) continue;
                most = area;
                best = hole;
            }
        }
        return best;
    }

    /// <summary>
    /// True if all an item could draw lies inside a part of a later opaque shape (the level bar under a card, say):
    /// it is not drawn at all. A label is given a font size of room round its rect for its letters' reach, outline and shadow.
    /// </summary>
    internal bool WhollyHidden(int index, in UiDrawItem item)
    {
        if (_covers.Count == 0 || index >= _covers[^1].Index) return false;
        var rect = ToScreen(item.ScreenRect);
        float margin = 1f;
        if (item.Label is { } label)
        {
            if (item.Layout is not { Count: > 0 } layout) return false;
            float largest = 0f;
            for (int r = 0; r < layout.Count; r++) largest = MathF.Max(largest, layout[r].Size);
            margin += (largest + MathF.Max(0f, label.OutlineWidth) + label.ShadowOffset.Length()) * MathF.Max(item.PixelsPerUnit.X, item.PixelsPerUnit.Y);
        }
        else if (item.Image is { } image)
        {
            if (image.Sprite is SpriteNames.Rect or "" && CoversArea(rect)) rect = _window;
            margin += MathF.Max(0f, image.Softness) * item.PixelsPerUnit.X;
        }
        else return false;
        var reach = Inset(rect, -margin, -margin);
        foreach (var (at, across, down) in _covers)
            if (at > index && (Contains(across, reach) || Contains(down, reach))) return true;
        return false;
    }

    private static bool Contains(Rectangle outer, Rectangle inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>A hole smaller than this (in square units) saves less than the quads around it cost.</summary>
    private const float MinimumHole = 256f;

    private static Rectangle Overlap(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The rect shrunk to whole units, so that the pieces drawn around it meet on pixel edges.</summary>
    private static Rectangle WholePixels(Rectangle r)
    {
        float x0 = MathF.Ceiling(r.X), y0 = MathF.Ceiling(r.Y);
        return new Rectangle(x0, y0, MathF.Floor(r.X + r.Width) - x0, MathF.Floor(r.Y + r.Height) - y0);
    }

    private void DrawImage(in UiDrawItem item, Image image, int index)
    {
        var rect = ToScreen(item.ScreenRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = item.Color.ToRaylib();
        // A plain layer over the whole play area (a card's dimming, a loading screen) covers the bands beside it too.
        if (image.Sprite is "rect" or "" && image.Fill == FillMethod.None && CoversArea(rect))
        {
            Overlaid |= color.A > 0;
            // The interface's program gives a plain pixel the very colour a colour-only one does, at half as much
            // work again for a software rasteriser: over the whole window that is worth the switch.
            Span<Rectangle> around = stackalloc Rectangle[4];
            Shapes.DrawFlat(around[..RectsAround(_window, HiddenPart(index, _window), around)], color);
            return;
        }
        float fill = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;

        if (image.Fill == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(image, rect, fill, color, item.PixelsPerUnit.X);
            return;
        }
        bool partial = fill < 1f && image.Fill is FillMethod.Horizontal or FillMethod.Vertical;
        if (partial && image.Sprite is "pill" or "rounded" && TryShrink(image, rect, fill, out var shrunk))
        {
            // A bar of rounded shape keeps its rounded end as it fills, instead of being cut square.
            DrawShape(image, shrunk, color, item.PixelsPerUnit.X);
            return;
        }
        if (!partial && StackOf(index) is var at and >= 0)
        {
            // The shape's middle, with the layers under it, as one.
            var (_, _, middle, together) = _stacks[at];
            if (ShapeOf(image, rect, item.PixelsPerUnit.X) is { } card) Shapes.DrawAround(card, color, middle);
            else DrawRectAround(rect, middle, color);
            Shapes.DrawFlat([middle], together);
            UiLooks.Decorate(image, rect, item.Alpha, Sprites);
            UiLooks.DrawInnerOutline(image, rect, item.Alpha, item.PixelsPerUnit.X, Shapes);
            return;
        }
        if (partial) BeginFillClip(image, rect, fill);
        if (!partial && ShapeOf(image, rect, item.PixelsPerUnit.X) is { } shape && HiddenPart(index, shape.Quad) is { } hole)
            Shapes.DrawAround(shape, color, hole);
        else if (!partial && image.Sprite is SpriteNames.Rect or "") DrawRectAround(rect, HiddenPart(index, rect), color);
        else DrawShape(image, rect, color, item.PixelsPerUnit.X);
        if (partial) Raylib.EndScissorMode();
        else
        {
            UiLooks.Decorate(image, rect, item.Alpha, Sprites);
            UiLooks.DrawInnerOutline(image, rect, item.Alpha, item.PixelsPerUnit.X, Shapes);
        }
    }

    /// <summary>A plain rect, less a hole: the four rects around it, which meet exactly on its whole-pixel edges.</summary>
    private static void DrawRectAround(Rectangle rect, Rectangle? hidden, RlColor color)
    {
        Span<Rectangle> around = stackalloc Rectangle[4];
        foreach (var r in around[..RectsAround(rect, hidden, around)])
            if (r.Width > 0 && r.Height > 0) Raylib.DrawRectangleRec(r, color);
    }

    /// <summary>
    /// Writes the rect itself, or, less a hole, the four rects around it (some may be empty) into
    /// <paramref name="into"/> (room for four), and returns how many; drawn every frame, so nothing goes on the heap.
    /// </summary>
    private static int RectsAround(Rectangle rect, Rectangle? hidden, Span<Rectangle> into)
    {
        if (hidden is not { } hole)
        {
            into[0] = rect;
            return 1;
        }
        float right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        float holeRight = hole.X + hole.Width, holeBottom = hole.Y + hole.Height;
        into[0] = new Rectangle(rect.X, rect.Y, rect.Width, hole.Y - rect.Y);
        into[1] = new Rectangle(rect.X, holeBottom, rect.Width, bottom - holeBottom);
        into[2] = new Rectangle(rect.X, hole.Y, hole.X - rect.X, hole.Height);
        into[3] = new Rectangle(holeRight, hole.Y, right - holeRight, hole.Height);
        return 4;
    }

    private bool CoversArea(Rectangle r) =>
        r.X <= _area.X + 0.5f && r.Y <= _area.Y + 0.5f && r.X + r.Width >= _area.Right - 0.5f && r.Y + r.Height >= _area.Bottom - 0.5f;

    /// <summary>The filled part as a smaller shape, while it is still long enough to have two round ends.</summary>
    internal static bool TryShrink(Image image, Rectangle rect, float fill, out Rectangle shrunk)
    {
        shrunk = rect;
        if (image.Fill == FillMethod.Horizontal)
        {
            shrunk.Width = rect.Width * fill;
            if (shrunk.Width < rect.Height) return false;
            if (image.FillOrigin == 1) shrunk.X = rect.X + rect.Width - shrunk.Width;
            return true;
        }
        shrunk.Height = rect.Height * fill;
        if (shrunk.Height < rect.Width) return false;
        if (image.FillOrigin != 1) shrunk.Y = rect.Y + rect.Height - shrunk.Height;
        return true;
    }

    private void BeginFillClip(Image image, Rectangle rect, float fill)
    {
        Rectangle clip = rect;
        if (image.Fill == FillMethod.Horizontal)
        {
            clip.Width = rect.Width * fill;
            if (image.FillOrigin == 1) clip.X = rect.X + rect.Width - clip.Width;
        }
        else
        {
            clip.Height = rect.Height * fill;
            // Origin 0 fills up from the bottom edge, which is the larger y on screen.
            if (image.FillOrigin != 1) clip.Y = rect.Y + rect.Height - clip.Height;
        }
        int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
        int x1 = (int)MathF.Ceiling(clip.X + clip.Width), y1 = (int)MathF.Ceiling(clip.Y + clip.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawShape(Image image, Rectangle rect, RlColor color, float pixelsPerUnit)
    {
        if (ShapeOf(image, rect, pixelsPerUnit) is { } shape)
        {
            Shapes.Draw(shape, color);
            return;
        }
        switch (image.Sprite)
        {
            case SpriteNames.Rect:
            case "":
                Raylib.DrawRectangleRec(rect, color);
                break;
            case SpriteNames.Circle:
                DrawTexture(Sprites.Circle, rect, color, image.PreserveAspect);
                break;
            default:
                if (Icons.Draw(image.Sprite, Fit(rect, image.PreserveAspect || Icons.IsSquare(image.Sprite)), color, Sprites, Shapes)) break;
                if (_unknownSprites.Add(image.Sprite)) _log.LogWarning("Unknown interface image {Sprite}; drawing a plain rectangle", image.Sprite);
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    /// <summary>Share of a circle picture's side its disc fills (see <see cref="SpriteShapes.Circle"/>).</summary>
    private const float CircleShare = 0.94f;

    /// <summary>
    /// The shader quad of a rounded rect, a pill or a circle filling <paramref name="rect"/>, soft-edged if the
    /// image asks; null for the images drawn otherwise (plain rects, icons, a circle stretched out of round).
    /// </summary>
    internal static ShapeQuad? ShapeOf(Image image, Rectangle rect, float pixelsPerUnit)
    {
        float shortest = MathF.Min(rect.Width, rect.Height);
        float radius;
        switch (image.Sprite)
        {
            case SpriteNames.Rounded:
                radius = image.CornerRadius > 0 ? image.CornerRadius * pixelsPerUnit : shortest * 0.22f;
                break;
            case SpriteNames.Pill:
                radius = shortest / 2f;
                break;
            case SpriteNames.Circle when image.PreserveAspect || MathF.Abs(rect.Width - rect.Height) < 0.5f:
                radius = shortest * CircleShare / 2f;
                rect = new Rectangle(rect.X + rect.Width / 2f - radius, rect.Y + rect.Height / 2f - radius, 2f * radius, 2f * radius);
                break;
            default:
                return null;
        }
        return image.Softness > 0 ? ShapeQuad.Soft(rect, radius, image.Softness * pixelsPerUnit) : ShapeQuad.Rounded(rect, radius);
    }

    private static void DrawTexture(Texture2D texture, Rectangle rect, RlColor color, bool preserveAspect)
    {
        var target = preserveAspect ? Fit(rect, true) : rect;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0f, color);
    }

    /// <summary>The largest centred square inside the rect, or the rect itself.</summary>
    public static Rectangle Fit(Rectangle rect, bool square)
    {
        if (!square) return rect;
        float side = MathF.Min(rect.Width, rect.Height);
        return new Rectangle(rect.X + (rect.Width - side) / 2f, rect.Y + (rect.Height - side) / 2f, side, side);
    }

    /// <summary>A pie-shaped reveal starting at twelve o'clock, as a cooldown or timer ring shows.</summary>
    private void DrawRadial(Image image, Rectangle rect, float fill, RlColor color, float pixelsPerUnit)
    {
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        float sweep = 360f * fill;
        // Screen angles grow clockwise because y points down.
        float start = image.FillClockwise ? -90f : -90f - sweep;
        float end = image.FillClockwise ? -90f + sweep : -90f;
        if (image.Sprite is "circle" or "ring")
        {
            float radius = MathF.Min(rect.Width, rect.Height) / 2f;
            if (image.Sprite == "ring") Raylib.DrawRing(center, radius * 0.72f, radius, start, end, 48, color);
            else Raylib.DrawCircleSector(center, radius, start, end, 48, color);
            return;
        }
        // Any other shape: a fan from the centre out to the rect's edge.
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 24f));
        _fan[0] = center;
        int count = 1;
        for (int i = 0; i <= steps && count < _fan.Length; i++)
        {
            float a = (start + (end - start) * i / steps) * MathF.PI / 180f;
            _fan[count++] = EdgePoint(rect, center, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 1; i + 1 < count; i++) Raylib.DrawTriangle(_fan[0], _fan[i], _fan[i + 1], color);
    }

    private static Vector2 EdgePoint(Rectangle rect, Vector2 center, Vector2 dir)
    {
        float hx = rect.Width / 2f, hy = rect.Height / 2f;
        float tx = MathF.Abs(dir.X) > 1e-5f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-5f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return center + dir * MathF.Min(tx, ty);
    }

    // ---- labels ----

    private void DrawLabel(in UiDrawItem item, Label label)
    {
        var layout = item.Layout;
        if (layout is null || layout.Count == 0) return;
        var ppu = item.PixelsPerUnit;
        float groupAlpha = item.Tint.A;
        for (int i = 0; i < layout.Count; i++)
        {
            var run = layout[i];
            var text = run.VisibleText;
            if (text.Length == 0 || IsBlank(text)) continue;
            float size = run.Size * ppu.Y;
            if (size < 1f) continue;
            var font = Fonts.Get(run.Bold);
            float slot = run.Width * ppu.X;
            // Measured on the whole run, so a typewriter reveal stays put instead of sliding as it grows.
            float spacing = FontLibrary.Spacing(size);
            float width = Raylib.MeasureTextEx(font, run.Text, size, spacing).X;
            float shift = 0f;
            if (width < slot) shift = (slot - width) * AlignmentShare(label.Alignment);
            else if (width > slot + 0.5f && run.Text.Length > 1)
                spacing -= MathF.Min((width - slot) / (run.Text.Length - 1), size * 0.06f);
            var topLeft = item.RunScreenPosition(run);
            var at = new Vector2(_left + topLeft.X + shift, _bottom - topLeft.Y);
            var color = item.RunColor(run).ToRaylib();

            if (label.ShadowColor is { } shadow)
            {
                var offset = new Vector2(label.ShadowOffset.X * ppu.X, -label.ShadowOffset.Y * ppu.Y);
                Raylib.DrawTextEx(font, text, at + offset, size, spacing, Faded(shadow, groupAlpha));
            }
            if (label.OutlineColor is { } outline && label.OutlineWidth > 0)
                DrawOutline(run.Bold, text, at, size, spacing, label.OutlineWidth * ppu.Y, outline.WithAlpha(outline.A * groupAlpha));
            Raylib.DrawTextEx(font, text, at, size, spacing, color);
        }
    }

    private void DrawOutline(bool bold, string text, Vector2 at, float size, float spacing, float width, EngineColor color)
    {
        var font = Fonts.Get(bold);
        if (_outline.IsValid && Fonts.Outline(bold) is { } face)
        {
            var stacked = color.WithAlpha(TextOutline.StackedAlpha(color.A)).ToRaylib();
            _outline.Draw(font, face, text, at, size, spacing, width, stacked);
            Shapes.Begin();
            return;
        }
        // Without the outline's atlas or shader: eight copies of the text around it.
        var c = color.ToRaylib();
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, size, spacing, c);
        }
    }

    /// <summary>Where a run narrower than its slot sits in it: left, middle or right, as the label is aligned.</summary>
    private static float AlignmentShare(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };

    private static bool IsBlank(string text)
    {
        foreach (var c in text) if (c != ' ' && c != '\t') return false;
        return true;
    }

    private static RlColor Faded(EngineColor c, float alpha) => c.WithAlpha(c.A * alpha).ToRaylib();

    public void Dispose()
    {
        Shapes.Dispose();
        _outline.Dispose();
    }
}
