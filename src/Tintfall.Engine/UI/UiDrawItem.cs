using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// One graphic to draw, in draw order. <see cref="ScreenRect"/> is in pixels, y up, with every scale applied;
/// <see cref="PixelsPerUnit"/> converts the graphic's reference units (corner radius, font size, label run
/// positions) to pixels. <see cref="Color"/> already carries the group alphas and the widget state tint.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, Canvas canvas, Rect screenRect, Vector2 pixelsPerUnit, Color color, Color tint, float alpha, LabelLayout? layout)
    {
        Graphic = graphic;
        Canvas = canvas;
        ScreenRect = screenRect;
        PixelsPerUnit = pixelsPerUnit;
        Color = color;
        Tint = tint;
        Alpha = alpha;
        Layout = layout;
    }

    public Graphic Graphic { get; }
    public Image? Image => Graphic as Image;
    public Label? Label => Graphic as Label;
    public Canvas Canvas { get; }
    public Rect ScreenRect { get; }
    public Vector2 PixelsPerUnit { get; }

    /// <summary>The graphic's colour × state tint, with alpha × the alphas of every group above.</summary>
    public Color Color { get; }

    /// <summary>The state tint of the nearest widget above, with the group alphas in its alpha.</summary>
    public Color Tint { get; }

    /// <summary>The product of the group alphas alone.</summary>
    public float Alpha { get; }

    /// <summary>For labels: the laid-out text (run positions are reference units from the rect's bottom-left).</summary>
    public LabelLayout? Layout { get; }

    /// <summary>The colour to draw a label run in: its tag colour under the same tint and alphas, else the label's.</summary>
    public Color RunColor(LabelRun run) =>
        run.HasColor ? new Color(run.Color.R * Tint.R, run.Color.G * Tint.G, run.Color.B * Tint.B, run.Color.A * Tint.A) : Color;

    /// <summary>Where a label run's glyph box starts, in screen pixels (x right, y up: its top-left corner).</summary>
    public Vector2 RunScreenPosition(LabelRun run) =>
        new(ScreenRect.X + run.X * PixelsPerUnit.X, ScreenRect.Y + run.Y * PixelsPerUnit.Y);
}
