/*
 * Exercises InfoPanel's showing and hiding with simulated presses, releases and time. Make builds
 * a panel at zero scale plus a separate rectangle that a test may register as a blind spot.
 * IsVisible changes at once on Show or Hide, while the scale follows over the next frames, so the
 * tests check the two separately. Most cases turn on which pointer release counts as a tap
 * outside.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class InfoPanelTests
{
    /// <summary>
    /// Lies clear of both the blind spot and the info button, which start at (500, 800).
    /// </summary>
    private static readonly Vector2 Outside = new(100, 100);

    private static (WidgetFixture Ui, InfoPanel Panel, RectTransform BlindSpot) Make(bool unscaled = false)
    {
        var ui = new WidgetFixture();
        InfoPanel panel = null!;
        RectTransform spot = null!;
        ui.Build("Info", o =>
        {
            // Matches the hidden state, so the first Show has a full grow from 0 to 1 to perform.
            o.Transform.LocalScale = Vector3.Zero;
            panel = o.AddComponent<InfoPanel>();
            panel._unscaledTime = unscaled;
            panel._text = Ui.CreateElement(o.Scene, "Text", o).SceneObject.AddComponent<Label>();
        });
        ui.Build("Spot", o =>
        {
            spot = o.GetComponent<RectTransform>()!;
            // With anchors and pivot all at zero, position and size are measured from one corner:
            // the spot runs from 500 to 700 across and from 800 to 1000 up.
            spot.AnchorMin = spot.AnchorMax = Vector2.Zero;
            spot.Pivot = Vector2.Zero;
            spot.AnchoredPosition = new Vector2(500, 800);
            spot.SizeDelta = new Vector2(200, 200);
        });
        ui.Step();
        return (ui, panel, spot);
    }

    [Fact]
    public void Opened_by_a_press_still_held_it_outlives_that_release_and_hides_at_the_next_tap_outside()
    {
        var (ui, panel, _) = Make();
        using var _ui = ui;
        // The press comes before Show, so the later release belongs to a gesture older than the
        // panel and must not hide it.
        ui.Press(Outside);

        panel.Show();
        // Longer than the 0.2 s grow, so the scale has settled at 1 before the release is tried.
        ui.StepSeconds(0.3f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        ui.Release(Outside);
        ui.Step(5);
        Assert.True(panel.IsVisible);

        ui.Press(Outside);
        ui.Release(Outside);
        // No step in between: the panel already counts as hidden while its scale has yet to
        // shrink.
        Assert.False(panel.IsVisible);
        ui.StepSeconds(0.3f);
        Assert.Equal(0f, panel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Opened_by_a_button_click_it_is_not_hidden_by_the_release_that_clicked()
    {
        var (ui, panel, _) = Make();
        using var _ui = ui;
        // A click fires on the release, inside the very frame in which that release is judged.
        var canvas = Ui.CreateCanvas(ui.Scene, "Canvas");
        var rect = Ui.CreateElement(ui.Scene, "InfoButton", canvas.SceneObject);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(500, 800);
        rect.SizeDelta = new Vector2(200, 200);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<Button>().OnClick.Subscribe(panel.Show);
        ui.Step();
        // Read after the step, once the new button has been laid out.
        var onButton = rect.ScreenRect.Center;

        ui.Press(onButton);
        ui.Release(onButton);
        ui.Step(3);
        Assert.True(panel.IsVisible);

        ui.Press(Outside);
        ui.Release(Outside);
        Assert.False(panel.IsVisible);
    }

    [Fact]
    public void A_release_inside_a_blind_spot_keeps_it_shown()
    {
        var (ui, panel, spot) = Make();
        using var _ui = ui;
        // The spot has no effect until it is registered here; a tap elsewhere must still hide the
        // panel.
        panel.AddBlindSpots([spot]);
        panel.Show();
        ui.Step();

        var inside = spot.ScreenRect.Center;
        ui.Press(inside);
        ui.Release(inside);
        ui.Step(3);
        Assert.True(panel.IsVisible);

        ui.Press(Outside);
        ui.Release(Outside);
        Assert.False(panel.IsVisible);
    }

    [Fact]
    public void Show_when_shown_and_hide_when_hidden_change_nothing()
    {
        var (ui, panel, _) = Make();
        using var _ui = ui;

        panel.Hide();
        ui.StepSeconds(0.3f);
        Assert.False(panel.IsVisible);
        Assert.Equal(0f, panel.Transform.LocalScale.X);

        // A second Show neither restarts nor retargets the grow: it still ends 0.2 s after the first.
        panel.Show();
        ui.StepSeconds(0.1f);
        // Halfway through the grow. The wide range proves the scale is in motion without tying the
        // test to one easing curve.
        Assert.InRange(panel.Transform.LocalScale.X, 0.1f, 0.95f);
        panel.Show();
        // The two waits add up to 0.2 s. Had the second Show restarted the grow, the scale would
        // still be partway here.
        ui.StepSeconds(0.1f);
        Assert.True(panel.IsVisible);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        panel.Toggle();
        Assert.False(panel.IsVisible);
        panel.Toggle();
        Assert.True(panel.IsVisible);
    }

    [Fact]
    public void On_real_time_it_opens_while_the_game_is_paused()
    {
        var (ui, panel, _) = Make(unscaled: true);
        using var _ui = ui;
        // With the time scale at zero, a grow driven by game time would stay at 0; only the
        // unscaled clock can reach 1.
        ui.Host.Time.TimeScale = 0;

        panel.Show();
        ui.StepSeconds(0.3f);

        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
    }
}
