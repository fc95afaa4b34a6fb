using Raylib_cs;
using Tintfall.Engine;
using Image = Tintfall.Engine.Image;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// What the interface's shape shader is handed for each image: the quad (the shape and a pixel round it for its
/// smooth edge), the half size, the corner radius and the ring or soft edge, for whole and partly filled shapes.
/// </summary>
public sealed class UiShapeTests
{
    private static Image Shape(string sprite, float cornerRadius = 0, bool preserveAspect = false, float softness = 0) =>
        new() { Sprite = sprite, CornerRadius = cornerRadius, PreserveAspect = preserveAspect, Softness = softness };

    private static void AssertRect(Rectangle expected, Rectangle actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void A_rounded_rect_a_pill_and_a_circle_are_one_quad_a_pixel_larger_than_the_shape()
    {
        var rect = new Rectangle(10, 20, 100, 40);

        // Corner radius in reference units, at half a pixel per unit.
        var rounded = UiRenderer.ShapeOf(Shape(SpriteNames.Rounded, cornerRadius: 24), rect, 0.5f)!.Value;
        AssertRect(new Rectangle(9, 19, 102, 42), rounded.Quad);
        Assert.Equal(new System.Numerics.Vector2(50, 20), rounded.Half);
        Assert.Equal(12f, rounded.Radius, 3);
        Assert.Equal(0f, rounded.Edge);

        // No radius given: a share of the shorter side. A radius past the shorter half is a pill's.
        Assert.Equal(40 * 0.22f, UiRenderer.ShapeOf(Shape(SpriteNames.Rounded), rect, 0.5f)!.Value.Radius, 3);
        Assert.Equal(20f, UiRenderer.ShapeOf(Shape(SpriteNames.Rounded, cornerRadius: 500), rect, 0.5f)!.Value.Radius, 3);
        Assert.Equal(20f, UiRenderer.ShapeOf(Shape(SpriteNames.Pill), rect, 0.5f)!.Value.Radius, 3);

        // A circle keeps its picture's size: a disc 0.94 of the shorter side, in the middle.
        var circle = UiRenderer.ShapeOf(Shape(SpriteNames.Circle, preserveAspect: true), rect, 0.5f)!.Value;
        float r = 40 * 0.94f / 2f;
        AssertRect(new Rectangle(60 - r - 1, 40 - r - 1, 2 * r + 2, 2 * r + 2), circle.Quad);
        Assert.Equal(r, circle.Radius, 3);
        Assert.Equal(r, circle.Half.X, 3);
    }

    [Fact]
    public void Plain_rects_icons_and_stretched_circles_are_left_to_the_other_drawing()
    {
        var rect = new Rectangle(0, 0, 100, 40);
        Assert.Null(UiRenderer.ShapeOf(Shape(SpriteNames.Rect), rect, 1f));
        Assert.Null(UiRenderer.ShapeOf(Shape(SpriteNames.Star), rect, 1f));
        Assert.Null(UiRenderer.ShapeOf(Shape(SpriteNames.Circle), rect, 1f));
    }

    [Fact]
    public void A_soft_shape_fades_over_its_softness_centred_on_its_outline_and_a_ring_keeps_a_band_inside()
    {
        var rect = new Rectangle(0, 0, 100, 40);
        var soft = UiRenderer.ShapeOf(Shape(SpriteNames.Pill, softness: 12), rect, 0.5f)!.Value;
        Assert.Equal(-6f, soft.Edge);
        // Half the fade lies outside the outline, and a pixel more for its last anti-aliased step.
        AssertRect(new Rectangle(-4, -4, 108, 48), soft.Quad);
        Assert.Equal(new System.Numerics.Vector2(50, 20), soft.Half);

        var ring = ShapeQuad.Ring(rect, 10, 3);
        Assert.Equal(3f, ring.Edge);
        AssertRect(new Rectangle(-1, -1, 102, 42), ring.Quad);
    }

    [Theory]
    // A bar 200 long filling from the left, from the right, up from the bottom (the larger y on screen) and down.
    [InlineData(FillMethod.Horizontal, 0, 0.6f, 0, 0, 120, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f, 80, 0, 120, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 100, 40, 100)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 0, 40, 100)]
    public void A_partly_filled_pill_is_a_shorter_pill_at_its_fill_origin(FillMethod fill, int origin, float amount,
        float x, float y, float width, float height)
    {
        var rect = fill == FillMethod.Horizontal ? new Rectangle(0, 0, 200, 40) : new Rectangle(0, 0, 40, 200);
        var image = Shape(SpriteNames.Pill);
        image.Fill = fill;
        image.FillOrigin = origin;
        Assert.True(UiRenderer.TryShrink(image, rect, amount, out var shrunk));
        AssertRect(new Rectangle(x, y, width, height), shrunk);
        var shape = UiRenderer.ShapeOf(image, shrunk, 1f)!.Value;
        Assert.Equal(MathF.Min(width, height) / 2f, shape.Radius, 3);
        AssertRect(new Rectangle(x - 1, y - 1, width + 2, height + 2), shape.Quad);
    }

    [Fact]
    public void A_fill_too_short_for_two_round_ends_is_cut_instead()
    {
        var image = Shape(SpriteNames.Pill);
        image.Fill = FillMethod.Horizontal;
        Assert.False(UiRenderer.TryShrink(image, new Rectangle(0, 0, 200, 40), 0.1f, out _));
    }
}
