/*
 * Checks the flat list of draw items that UiSystem.CollectDrawList makes from the UI tree:
 * colours, rectangles, scale and order. Tests build elements with the Ui helpers, change their
 * state through properties, simulated presses or tweens, and collect again. Collecting replaces
 * the list's earlier content, so one list serves several rounds.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_hidden_group_draws_nothing()
    {
        using var ui = new UiFixture();
        var outer = Ui.Panel(ui.Root, "Outer");
        var inner = Ui.Panel(outer.SceneObject, "Inner");
        var image = Ui.Image(inner.SceneObject, "Dot", new Color(1, 0.5f, 0, 0.8f), "circle");
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        var items = new List<UiDrawItem>();
        UiSystem.CollectDrawList(ui.Host, items);
        var item = Assert.Single(items);
        Assert.Same(image, item.Image);
        // The image's own 0.8 times both groups, 0.8 · 0.5 · 0.5 = 0.2. Item.Alpha holds the
        // groups' share alone, 0.25, and green stays 0.5 because alpha is not multiplied into the
        // colour.
        Assert.Equal(0.2f, item.Color.A, 5);
        Assert.Equal(0.25f, item.Alpha, 5);
        Assert.Equal(0.5f, item.Color.G, 5);

        inner.IgnoreParentGroups = true;
        UiSystem.CollectDrawList(ui.Host, items);
        // With the outer group ignored only the inner one counts: 0.8 · 0.5 = 0.4.
        Assert.Equal(0.4f, items[0].Color.A, 5);

        outer.Alpha = 0;
        // The inner group must listen to its parent again, or the outer alpha of 0 would not reach
        // the image.
        inner.IgnoreParentGroups = false;
        UiSystem.CollectDrawList(ui.Host, items);
        Assert.Empty(items);
    }

    [Fact]
    public void Items_come_in_draw_order_across_canvases_and_scenes()
    {
        using var ui = new UiFixture(loadedScene: true);
        var back = Ui.Image(ui.Root, "Back", Color.White);
        var front = Ui.Image(ui.Root, "Front", Color.White);
        var topCanvas = Ui.CreateCanvas(ui.Scene, "Top", sortOrder: 2);
        var top = Ui.Image(topCanvas.SceneObject, "Top", Color.White);
        var loading = Ui.CreateCanvas(ui.Host.PersistentScene, "Loading");
        var curtain = Ui.Image(loading.SceneObject, "Curtain", Color.Black);

        var items = new List<UiDrawItem>();
        UiSystem.CollectDrawList(ui.Host, items);
        // Top comes last because its sort order of 2 outweighs the scene it belongs to. The
        // persistent scene's canvas, given no order, still covers the loaded scene's main canvas.
        Assert.Equal(new Graphic[] { back, front, curtain, top }, items.Select(i => i.Graphic));
    }

    [Fact]
    public void A_pressed_button_draws_tinted_and_shrunk_about_its_pivot()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Play", new(540, 960), new(400, 200));
        var items = new List<UiDrawItem>();

        ui.Press(new(540, 960));
        UiSystem.CollectDrawList(ui.Host, items);
        var bg = items.First(i => i.Graphic == button.Image);
        Assert.Equal(button.PressedTint, bg.Color);
        // The size shrinks to 0.95 · 400 = 380 by 0.95 · 200 = 190 around (540, 960), so the
        // corner moves to 540 - 190 = 350 and 960 - 95 = 865.
        Assert.Equal(new Rect(350, 865, 380, 190), bg.ScreenRect);
        var caption = items.First(i => i.Graphic == button.Label);
        // The caption is a separate item, and it shrinks along with the button.
        Assert.Equal(0.95f, caption.PixelsPerUnit.Y, 5);

        ui.Release(new(540, 960));
        UiSystem.CollectDrawList(ui.Host, items);
        Assert.Equal(Color.White, items.First(i => i.Graphic == button.Image).Color);
        Assert.Equal(new Rect(340, 860, 400, 200), items.First(i => i.Graphic == button.Image).ScreenRect);
    }

    [Fact]
    public void Interface_tweens_fade_fill_and_move_elements()
    {
        using var ui = new UiFixture();
        var panel = Ui.Panel(ui.Root, "Panel");
        var bar = Ui.Image(panel.SceneObject, "Bar", Color.White);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0;

        panel.FadeTo(0, 0.25f);
        bar.FillTo(0.6f, 0.25f);
        bar.FadeTo(0.5f, 0.25f);
        bar.RectTransform.MoveTo(new Vector2(0, 300), 0.25f);
        // Thirty frames outlast the 0.25 s tweens, so the checks below see end values, not values
        // on the way.
        for (int i = 0; i < 30; i++) ui.Frame();

        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(0.6f, bar.FillAmount, 4);
        Assert.Equal(0.5f, bar.Color.A, 4);
        // The bar is 100 × 100 and started centred on (540, 960). Moved up by 300, its centre is
        // (540, 1260) and its corner (490, 1210).
        Assert.Equal(new Rect(490, 1210, 100, 100), bar.RectTransform.CanvasRect);
    }
}
