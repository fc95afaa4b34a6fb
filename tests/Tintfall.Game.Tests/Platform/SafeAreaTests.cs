/*
 * Checks how panels are fitted to the part of the screen that is free of notches and bars. Some
 * tests run the full game on a fixed screen and read panel rectangles, one calls the simulated
 * device calculation directly, and the rest put a SafeAreaAdjuster on a small canvas built by
 * Fitted. There the screen's size and safe area are changed, a frame is stepped, and the panel's
 * anchors are compared with the area as fractions of the screen. Log messages show how often an
 * area was applied.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>Fitting elements to the screen's safe area, on the game screen and on its own.</summary>
public sealed class SafeAreaTests
{
    /// <summary>
    /// Of the 2436 pixels in height, 102 are left free at the bottom and 2436 - 102 - 2202 = 132 at
    /// the top; the width is untouched.
    /// </summary>
    [Fact]
    public void On_a_simulated_iPhoneX_the_edge_panels_start_102_pixels_up_and_are_2202_high_while_the_dimmed_cards_cover_it_all()
    {
        using var game = new GameHarness(configure: p => p.Screen = new FixedScreen(1125, 2436),
            settings: s => s with { SimulateDevice = "iPhoneX" });
        // A second game on a phone-sized screen at the same time, simulating nothing: the device is each game's own.
        using var plain = new GameHarness(configure: p => p.Screen = new FixedScreen(1125, 2436));
        game.Step(2);
        plain.Step(2);

        static Rect RectOf(GameHarness g, string path) =>
            g.Scene.Find("GameView")!.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var name in new[] { "MenuPanel", "LevelPanel" })
        {
            var rect = RectOf(game, "SafeArea/" + name);
            Assert.Equal(0f, rect.X, 2);
            Assert.Equal(102f, rect.Y, 2);
            Assert.Equal(1125f, rect.Width, 2);
            Assert.Equal(2202f, rect.Height, 2);
            Assert.Equal(new Rect(0, 0, 1125, 2436), RectOf(plain, "SafeArea/" + name));
        }
        // The dims sit directly under GameView and not under its SafeArea child, so they keep the
        // full screen even on the simulated device.
        foreach (var name in new[] { "LevelCompletedPanel/Dim", "GameOverPanel/Dim" })
            Assert.Equal(new Rect(0, 0, 1125, 2436), RectOf(game, name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Nokia3310")]
    public void Without_a_known_simulated_device_the_panels_fill_the_desktop_window(string? device)
    {
        using var game = new GameHarness(configure: p => p.Screen = new FixedScreen(540, 960),
            settings: s => s with { SimulateDevice = device });
        game.Step(2);

        var rect = game.Scene.FindComponent<MenuPanel>()!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new Rect(0, 0, 540, 960), rect);
        // A name that matches no device is reported once in the log and then treated like none,
        // while null is silent.
        Assert.Equal(device is null ? 0 : 1, game.Logs.Messages.Count(m => m.Contains("no simulated device", StringComparison.Ordinal)));
    }

    /// <summary>
    /// On its side the iPhoneX loses 132 pixels at both ends (2436 - 2 * 132 = 2172) and 63 at the
    /// bottom. The two Pixel values differ only in which end loses 171 pixels (2960 - 171 = 2789):
    /// the right for LSL, the left for LSR.
    /// </summary>
    [Theory]
    [InlineData(SimDevice.iPhoneX, 1125, 2436, 0, 102, 1125, 2202)]
    [InlineData(SimDevice.iPhoneX, 2436, 1125, 132, 63, 2172, 1062)]
    [InlineData(SimDevice.iPhoneXsMax, 1242, 2688, 0, 102, 1242, 2454)]
    [InlineData(SimDevice.Pixel3XL_LSL, 2960, 1440, 0, 0, 2789, 1440)]
    [InlineData(SimDevice.Pixel3XL_LSR, 2960, 1440, 171, 0, 2789, 1440)]
    public void Simulated_safe_areas_follow_the_device_and_how_it_is_held(SimDevice device, int w, int h, float x, float y, float sw, float sh)
    {
        var area = SafeAreaAdjuster.SimulatedSafeArea(device, w, h)!.Value;
        Assert.Equal(x, area.X, 2);
        Assert.Equal(y, area.Y, 2);
        Assert.Equal(sw, area.Width, 2);
        Assert.Equal(sh, area.Height, 2);
    }

    /// <summary>
    /// Builds a canvas with one stretched panel on a 1000 by 2000 screen whose safe area leaves 100
    /// pixels at the bottom and top. The expected anchors are therefore 100 / 2000 = 0.05 and 1900
    /// / 2000 = 0.95 in height, and 0 to 1 across. The caller must dispose the returned fixture.
    /// </summary>
    private static (LayoutFixture Ui, FixedScreen Screen, SafeAreaAdjuster Adjuster, RectTransform Panel) Fitted(
        Action<SafeAreaAdjuster>? author = null)
    {
        var ui = new LayoutFixture();
        var screen = new FixedScreen(1000, 2000) { SafeAreaOverride = new Rect(0, 100, 1000, 1800) };
        ui.Platform.Screen = screen;
        SafeAreaAdjuster adjuster = null!;
        RectTransform panel = null!;
        ui.Scene.Instantiate(new Template("Canvas", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            panel = Ui.CreateElement(root.Scene, "Panel", root).Stretch();
            adjuster = new SafeAreaAdjuster();
            // Runs before the component is added, so the caller's settings already hold when the
            // area is first applied.
            author?.Invoke(adjuster);
            panel.SceneObject.AddComponent(adjuster);
        }));
        return (ui, screen, adjuster, panel);
    }

    [Fact]
    public void The_anchors_follow_the_safe_area_at_once_and_again_on_the_frame_after_any_change_only()
    {
        // Logging makes every application write a line, which is what Applied counts.
        var (ui, screen, adjuster, panel) = Fitted(a => a.Logging = true);
        using var _ = ui;
        Assert.Equal(new Vector2(0, 0.05f), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), panel.AnchorMax);

        ui.Step(3);
        // The one application happened on creation; three frames without a change add none.
        Assert.Equal(1, Applied(ui));

        screen.SafeAreaOverride = new Rect(50, 100, 900, 1800);
        ui.Step();
        Assert.Equal(new Vector2(0.05f, 0.05f), panel.AnchorMin);
        Assert.Equal(2, Applied(ui));

        // Turned on its side.
        (screen.Width, screen.Height) = (2000, 1000);
        // Size and safe area both change before the next step, so they count as one application.
        // The anchors become 100 / 2000 = 0.05 and 1900 / 2000 = 0.95 across, and 0 to 1000 / 1000
        // = 1 in height.
        screen.SafeAreaOverride = new Rect(100, 0, 1800, 1000);
        ui.Step();
        Assert.Equal(new Vector2(0.05f, 0), panel.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1), panel.AnchorMax);
        Assert.Equal(ScreenOrientation.Landscape, adjuster.LastOrientation);
        Assert.Contains("New safe area applied to Panel: x=100, y=0, w=1800, h=1000 on full extents w=2000, h=1000", ui.Logs.Messages);
        ui.Step(3);
        Assert.Equal(3, Applied(ui));
    }

    private static int Applied(LayoutFixture ui) => ui.Logs.Messages.Count(m => m.StartsWith("New safe area applied", StringComparison.Ordinal));

    [Fact]
    public void Not_conforming_across_keeps_the_full_width_while_the_height_follows_and_the_flags_pick_the_corners()
    {
        var (ui, screen, _, panel) = Fitted(a => a.ConformX = false);
        using var __ = ui;
        // Following this area across would give 0.1 and 0.9, so the 0 and 1 below show that the
        // width is ignored while the height still follows.
        screen.SafeAreaOverride = new Rect(100, 100, 800, 1800);
        ui.Step();
        Assert.Equal(new Vector2(0, 0.05f), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), panel.AnchorMax);

        // With the bottom flag off the lower corner stays at zero, and only the upper one follows
        // the area, to 0.95.
        var (ui2, _, _, topOnly) = Fitted(a => a._bottom = false);
        using var ___ = ui2;
        Assert.Equal(Vector2.Zero, topOnly.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), topOnly.AnchorMax);
    }

    [Fact]
    public void A_zero_sized_screen_leaves_the_anchors_as_they_were()
    {
        var (ui, screen, _, panel) = Fitted();
        using var _ = ui;
        (screen.Width, screen.Height) = (0, 0);
        // Anchors are fractions of the screen size, so a size of zero gives nothing to divide by.
        // The adjuster must keep the last good values, here 0.05 and 0.95, and not write invalid
        // numbers into the layout.
        screen.SafeAreaOverride = new Rect(0, 0, 0, 0);
        ui.Step();

        Assert.Equal(new Vector2(0, 0.05f), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), panel.AnchorMax);
    }

    [Fact]
    public void An_object_without_an_interface_element_is_destroyed_with_an_error_naming_it()
    {
        using var ui = new LayoutFixture();
        // The root gets the adjuster but no RectTransform, so there are no anchors to set. The
        // whole object is destroyed, not just the component, and the logged error carries its name
        // "Loose".
        var obj = ui.Scene.Instantiate(new Template("Loose", root => root.AddComponent<SafeAreaAdjuster>()));
        ui.Step();

        Assert.True(obj.IsDestroyed);
        Assert.Contains(ui.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Message.Contains("Loose", StringComparison.Ordinal));
    }
}
