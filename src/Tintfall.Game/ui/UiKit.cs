using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The building blocks of the game's screens and their shared look: rounded cards with soft shadows, bold
/// labels with a drop shadow, chunky buttons that squash when pressed. Positions are in canvas units of the
/// 1080 × 1920 reference, y up, relative to the anchor.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.13f, 0.15f, 0.27f);
    public static readonly Color Card = new(0.98f, 0.98f, 1f);
    public static readonly Color Dim = new(0.04f, 0.05f, 0.12f, 0.55f);
    public static readonly Color ShadowColor = new(0.02f, 0.03f, 0.1f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color GoldDeep = new(0.93f, 0.58f, 0.05f);
    public static readonly Color Go = new(0.24f, 0.8f, 0.42f);
    public static readonly Color Retry = new(1f, 0.52f, 0.2f);
    public static readonly Color Lose = new(0.93f, 0.26f, 0.32f);

    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);

    public static SceneObject Element(Scene scene, string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Ui.CreateElement(scene, name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Center;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect.SceneObject;
    }

    /// <summary>An element covering its whole parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject? parent)
    {
        return Ui.CreateElement(scene, name, parent).Stretch().SceneObject;
    }

    /// <summary>Makes <paramref name="root"/> a full-screen overlay canvas drawn at <paramref name="sortOrder"/>.</summary>
    public static void OverlayRoot(SceneObject root, int sortOrder)
    {
        root.AddComponent(new RectTransform()).Stretch();
        root.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>A full-screen layer that dims what is behind a card and takes every tap that misses the card.</summary>
    public static Image TapCatchingDim(Scene scene, SceneObject parent)
    {
        var dim = Fill(scene, "Dim", parent).AddComponent<Image>();
        dim.Sprite = SpriteNames.Rect;
        dim.Color = Dim;
        dim.RaycastTarget = true;
        return dim;
    }

    public static Image Shape(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string sprite, Color color, float cornerRadius = 0)
    {
        var image = Element(scene, name, parent, anchor, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.CornerRadius = cornerRadius;
        // Decoration never swallows a tap: a tap anywhere but on a button must reach the game.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A soft shadow under a shape: a darker copy a little larger and lower, even for the first third of
    /// <see cref="ShadowReach"/> past the shape's edge and fading out over the rest. Created before the shape so it
    /// draws behind it.
    /// </summary>
    public static void SoftShadow(Scene scene, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string sprite, float cornerRadius, float strength = 1f, float drop = 12f)
    {
        const float fade = ShadowReach / 3f, grow = ShadowReach - fade / 2f;
        var shadow = Shape(scene, "Shadow", parent, anchor, position + new Vector2(0, -drop * 1.3f), size + new Vector2(2 * grow, 2 * grow),
            sprite, ShadowColor.WithAlpha(ShadowAlpha * strength), cornerRadius + grow);
        shadow.Softness = fade;
    }

    /// <summary>How far a soft shadow reaches past its shape's edge, in reference units.</summary>
    public const float ShadowReach = 18f;

    /// <summary>A soft shadow's darkness next to its shape.</summary>
    public const float ShadowAlpha = 0.16f;

    /// <summary>
    /// A rounded card with its soft shadow; the card's object is returned to hang content on. Card and shadow
    /// share a frame that shrinks them together when the window is too short or narrow for the card.
    /// </summary>
    public static Image CardWithShadow(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position,
        Vector2 size, Color color, float cornerRadius, string sprite = SpriteNames.Rounded)
    {
        var frame = Element(scene, name + "Frame", parent, anchor, position, size);
        frame.AddComponent<FitInParent>();
        SoftShadow(scene, frame, Center, Vector2.Zero, size, sprite, cornerRadius);
        return Shape(scene, name, frame, Center, Vector2.Zero, size, sprite, color, cornerRadius);
    }

    /// <summary>A bold label, with a soft drop shadow unless <paramref name="shadow"/> is 0.</summary>
    public static Label Text(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, bool bold = true, TextAlign align = TextAlign.Center, float shadow = 0.3f)
    {
        var label = Element(scene, name, parent, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = align;
        label.RaycastTarget = false;
        if (shadow > 0)
        {
            label.ShadowColor = ShadowColor.WithAlpha(shadow);
            label.ShadowOffset = new Vector2(0, -MathF.Max(3f, fontSize * 0.06f));
        }
        return label;
    }

    /// <summary>
    /// Keeps a label on one line inside its box: a text too wide for it (a big number, a long name) is set
    /// smaller, down to <paramref name="minFontSize"/>, instead of running over its neighbours.
    /// </summary>
    public static Label OneLine(this Label label, float minFontSize)
    {
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = minFontSize;
        return label;
    }

    /// <summary>
    /// Sets a one-line label's text, cut short with an ellipsis where even its smallest size does not fit the box.
    /// </summary>
    public static void SetFittedText(this Label label, string text)
    {
        label.Text = text;
        float room = label.RectTransform.Size.X;
        if (room <= 0 || label.Layout.Width <= room + 0.01f) return;
        // The longest start of the text that fits with the ellipsis after it.
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            label.Text = text[..mid].TrimEnd() + Ellipsis;
            if (label.Layout.Width <= room + 0.01f) lo = mid; else hi = mid - 1;
        }
        label.Text = text[..lo].TrimEnd() + Ellipsis;
    }

    public const string Ellipsis = "\u2026";

    /// <summary>A chunky pill or card button: a darker base under the face gives it depth; the engine squashes and tints it while pressed.</summary>
    public static Button PushButton(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position,
        Vector2 size, Color face, float cornerRadius, string sprite = SpriteNames.Rounded)
    {
        var root = Element(scene, name, parent, anchor, position, size);
        SoftShadow(scene, root, Center, new Vector2(0, -6), size, sprite, cornerRadius, 0.8f);
        Shape(scene, "Base", root, Center, new Vector2(0, -10), size, sprite, face.Scale(0.72f), cornerRadius);
        var faceImage = Shape(scene, "Face", root, Center, Vector2.Zero, size, sprite, face, cornerRadius);
        // The whole face takes the press, not just its label.
        faceImage.RaycastTarget = true;
        Shape(scene, "Shine", root, Center, new Vector2(0, size.Y * 0.22f), new Vector2(size.X - cornerRadius, size.Y * 0.32f),
            sprite, Color.White.WithAlpha(0.16f), cornerRadius * 0.5f);
        var button = root.AddComponent<Button>();
        button.Image = faceImage;
        button.PressedScale = 0.93f;
        return button;
    }

    /// <summary>The key that presses a card's main button, the text of its hint.</summary>
    public const string MainKeyHint = "SPACE";

    /// <summary>
    /// A small key cap under a button naming the key that presses it, so a player at a keyboard sees they need not
    /// reach for the mouse. It hangs from the button and squashes with it.
    /// </summary>
    public static Label KeyHint(Scene scene, Button button, string key = MainKeyHint)
    {
        var size = button.RectTransform.SizeDelta;
        var cap = Element(scene, "KeyHint", button.SceneObject, Center, new Vector2(0, -size.Y / 2 - 42), new Vector2(170, 52));
        Shape(scene, "Cap", cap, Center, new Vector2(0, -4), new Vector2(170, 52), SpriteNames.Rounded, Ink.WithAlpha(0.16f), 14);
        Shape(scene, "Top", cap, Center, Vector2.Zero, new Vector2(170, 48), SpriteNames.Rounded, Ink.WithAlpha(0.06f), 14);
        return Text(scene, "Key", cap, Center, new Vector2(0, 1), new Vector2(170, 48), key, 30, Ink.WithAlpha(0.65f), shadow: 0);
    }
}
