/*
 * Checks how anchors, insets, scale and canvas scaling turn into rectangles. Each test lays out
 * elements on a UiFixture canvas and compares CanvasRect, in reference units, or ScreenRect, in
 * pixels, with numbers worked out by hand. The origin is the bottom-left corner and y grows
 * upwards. Tests that change something after a first read also check that no stale rectangle is
 * returned.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The right edge is 1080 - 20 = 1060 and the top 1920 - 30 = 1890, so a 200 × 100 element
    /// starts at (860, 1790). The half-size screen halves the pixels but leaves CanvasRect alone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 860, 1790, 200, 100)]
    [InlineData(540, 960, 430, 895, 100, 50)]
    public void A_corner_anchored_element_keeps_its_place_and_scales_with_the_screen(int w, int h, float x, float y, float width, float height)
    {
        using var ui = new UiFixture(w, h);
        var rt = Ui.CreateElement(ui.Scene, "Badge", ui.Root).SetAnchor(AnchorPreset.TopRight).SetPosition(-20, -30).SetSize(200, 100);

        Assert.Equal(new Rect(860, 1790, 200, 100), rt.CanvasRect);
        Assert.Equal(new Rect(x, y, width, height), rt.ScreenRect);
    }

    /// <summary>
    /// Width is 1080 - 10 - 20 = 1050 and height 1920 - 30 - 40 = 1850; y starts at the bottom
    /// inset, 40.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 10, 40, 1050, 1850)]
    [InlineData(540, 960, 5, 20, 525, 925)]
    public void A_stretched_element_fills_its_parent_less_its_insets(int w, int h, float x, float y, float width, float height)
    {
        using var ui = new UiFixture(w, h);
        var rt = Ui.CreateElement(ui.Scene, "Panel", ui.Root).Stretch(left: 10, right: 20, top: 30, bottom: 40);

        Assert.Equal(new Rect(10, 40, 1050, 1850), rt.CanvasRect);
        Assert.Equal(new Rect(x, y, width, height), rt.ScreenRect);

        var corners = rt.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the one diagonally opposite, both in screen
        // pixels.
        Assert.Equal(new Vector3(x, y, 0), corners[0]);
        Assert.Equal(new Vector3(x + width, y + height, 0), corners[2]);
    }

    [Fact]
    public void A_screen_of_another_shape_blends_width_and_height_in_log_space()
    {
        // A square screen is 1.0× the reference width and 0.5625× its height: the log-average is 0.75.
        using var ui = new UiFixture(1080, 1080);
        Assert.Equal(0.75f, ui.Canvas.ScaleFactor, 4);
        // 1080 pixels at 0.75 pixels per unit make the canvas 1440 units wide.
        Assert.Equal(1440f, ui.Canvas.Size.X, 2);

        var rt = Ui.CreateElement(ui.Scene, "Centre", ui.Root).SetSize(100, 100);
        var r = rt.ScreenRect;
        Assert.Equal(540f - 37.5f, r.X, 3);
        Assert.Equal(75f, r.Width, 3);

        // At 0 the width alone decides: 1080 / 1080 = 1, so the same element grows from 75 to 100
        // pixels.
        ui.Canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(100f, rt.ScreenRect.Width, 3);
    }

    [Fact]
    public void Layout_follows_changes_of_the_screen_and_of_parents_after_caching()
    {
        using var ui = new UiFixture();
        var parent = Ui.CreateElement(ui.Scene, "Parent", ui.Root).SetAnchor(AnchorPreset.BottomLeft).SetSize(400, 400);
        var child = parent.CreateChild("Child").Stretch();
        // This first read matters: it gives the layout something to cache before the parent moves.
        Assert.Equal(new Rect(0, 0, 400, 400), child.ScreenRect);

        parent.AnchoredPosition = new Vector2(100, 50);
        Assert.Equal(new Rect(100, 50, 400, 400), child.ScreenRect);

        ui.Screen.Width = 540;
        ui.Screen.Height = 960;
        Assert.Equal(new Rect(50, 25, 200, 200), child.ScreenRect);
    }

    [Fact]
    public void Scale_shrinks_the_subtree_about_the_pivot_without_changing_layout()
    {
        using var ui = new UiFixture();
        var parent = Ui.CreateElement(ui.Scene, "Popup", ui.Root).SetSize(200, 200);
        // Keeping the pivot at the centre makes the element straddle the parent's corner instead
        // of sitting inside it.
        var corner = parent.CreateChild("Corner").SetAnchor(AnchorPreset.TopRight, setPivot: false).SetSize(20, 20);
        parent.Transform.LocalScale = new Vector3(0.5f);

        // Layout stays at 440..640 by 860..1060. On screen the edges move halfway to the pivot
        // (540, 960), so the left one goes from 440 to 490.
        Assert.Equal(new Rect(440, 860, 200, 200), parent.CanvasRect);
        Assert.Equal(new Rect(490, 910, 100, 100), parent.ScreenRect);
        // Corner centred on the parent's top-right corner (640, 1060): halfway to the pivot, half the size.
        Assert.Equal(new Rect(585, 1005, 10, 10), corner.ScreenRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), corner.PixelsPerUnit);
    }
}
