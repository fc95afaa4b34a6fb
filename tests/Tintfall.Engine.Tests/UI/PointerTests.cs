/*
 * Drives mouse and touch input through a headless engine host and checks which button, toggle or
 * slider reacts and in what order its events come. Each test builds its own UiFixture, places
 * controls on a canvas, then sets pointer input and steps frames. Recorded turns a button's events
 * into a list of words, and its handlers stay subscribed, so a test clears the list where just the
 * next phase matters. On a 540 × 960 screen positions passed to the pointer are half the reference
 * units used for layout; on the default 1080 × 1920 screen the two are equal.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.UI;

public class PointerTests
{
    // On a 540 × 960 screen reference units are halved: the button centred at (540, 960) with 400 × 140
    // covers pixels (170..370, 445..515).
    private static readonly Vector2 OnButton = new(270, 480);
    private static readonly Vector2 Elsewhere = new(20, 20);

    [Fact]
    public void Press_and_release_over_the_button_clicks_it_and_a_release_elsewhere_does_not()
    {
        using var ui = new UiFixture(540, 960);
        var (log, button) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140)));

        ui.Press(OnButton);
        Assert.True(button.IsPressed);
        // Lands at (350, 500), near the button's corner but still inside, so a click needs the
        // release on the same button and not at the same point.
        ui.Release(OnButton + new Vector2(80, 20));
        Assert.Equal(new[] { "down", "up", "click" }, log);

        log.Clear();
        // A press dragged off still gets its "up", which clears the pressed state, but no click.
        ui.Press(OnButton);
        ui.MoveTo(Elsewhere);
        ui.Release(Elsewhere);
        Assert.Equal(new[] { "down", "up" }, log);
        Assert.False(button.IsPressed);

        log.Clear();
        // The reverse case: a press that began on empty screen belongs to no button, so releasing
        // over one raises nothing, not even "up".
        ui.Press(Elsewhere);
        ui.Release(OnButton);
        Assert.Empty(log);
    }

    [Fact]
    public void A_touch_clicks_by_its_finger_and_a_cancelled_touch_does_not()
    {
        using var ui = new UiFixture(540, 960);
        var (log, _) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140)));

        ui.Touch(3, OnButton, TouchPhase.Began);
        ui.Touch(3, OnButton, TouchPhase.Ended);
        Assert.Equal(new[] { "down", "up", "click" }, log);

        log.Clear();
        ui.Frame(); // the ended touch is gone
        ui.Touch(4, OnButton, TouchPhase.Began);
        // Cancelling happens over the button, where an ended touch would click, so the missing
        // click is due to the phase and not the position.
        ui.Touch(4, OnButton, TouchPhase.Canceled);
        Assert.Equal(new[] { "down", "up" }, log);
    }

    [Fact]
    public void A_frame_with_touches_ignores_the_mouse_so_an_echoed_tap_counts_once()
    {
        using var ui = new UiFixture(540, 960);
        var (log, _) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140)));

        // Touch and mouse are both set before one Frame, so the engine sees them together. If the
        // mouse were handled too, the log would hold a second set of events.
        ui.Input.SetTouch(0, OnButton, TouchPhase.Began);
        ui.Input.PressMouse(MouseButton.Left, OnButton);
        ui.Frame();
        ui.Input.SetTouch(0, OnButton, TouchPhase.Ended);
        ui.Input.ReleaseMouse(MouseButton.Left, OnButton);
        ui.Frame();

        Assert.Equal(new[] { "down", "up", "click" }, log);
    }

    /// <summary>
    /// One way per value to take the button out of pointer reach. None is the control case and has
    /// no branch in the switch below.
    /// </summary>
    public enum Blocker { None, NonBlockingGroup, TransparentGroup, NonInteractableGroup, InactiveCanvas, NotARaycastTarget }

    /// <summary>
    /// The two results differ for NonInteractableGroup alone: it still covers what lies below, so
    /// the hit test is true, but its button does not click. A zero alpha changes neither result.
    /// </summary>
    [Theory]
    [InlineData(Blocker.None, true, true)]
    [InlineData(Blocker.NonBlockingGroup, false, false)]
    [InlineData(Blocker.TransparentGroup, true, true)]
    [InlineData(Blocker.NonInteractableGroup, true, false)]
    [InlineData(Blocker.InactiveCanvas, false, false)]
    [InlineData(Blocker.NotARaycastTarget, false, false)]
    public void Hit_test_and_clicks_respect_groups_and_raycast_targets(Blocker blocker, bool hit, bool clicks)
    {
        using var ui = new UiFixture(540, 960);
        var panel = Ui.Panel(ui.Root, "Panel");
        var (log, button) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140), panel.SceneObject));
        switch (blocker)
        {
            case Blocker.NonBlockingGroup: panel.BlocksRaycasts = false; break;
            case Blocker.TransparentGroup: panel.Alpha = 0; break;
            case Blocker.NonInteractableGroup: panel.Interactable = false; break;
            case Blocker.InactiveCanvas: ui.Canvas.SceneObject.SetActive(false); break;
            case Blocker.NotARaycastTarget: button.Image!.RaycastTarget = false; break;
        }

        // The hit test is asked before any frame has been stepped since the change, so it must
        // read the current state of groups and canvases. The host's answer must agree with the
        // scene's.
        Assert.Equal(hit, ui.Scene.Ui.HitTest(OnButton));
        Assert.Equal(hit, ui.Host.IsPointerOverUi(OnButton));
        Assert.False(ui.Scene.Ui.HitTest(Elsewhere));

        ui.Tap(OnButton);
        Assert.Equal(clicks, log.Contains("click"));
    }

    [Fact]
    public void The_topmost_element_takes_the_press_by_hierarchy_then_by_sort_order()
    {
        using var ui = new UiFixture();
        var (lowLog, _) = UiFixture.Recorded(ui.Button("Low", new(540, 960), new(400, 400)));
        var (highLog, _) = UiFixture.Recorded(ui.Button("High", new(540, 960), new(200, 200)));

        // Both buttons share a centre. High was created after Low under the same parent, so it
        // lies on top and Low hears nothing.
        ui.Tap(new(540, 960));
        Assert.Empty(lowLog);
        Assert.Contains("click", highLog);
        // x = 690 lies inside Low (340..740) and outside High (440..640).
        ui.Tap(new(540 + 150, 960)); // only the larger, lower button is here
        Assert.Contains("click", lowLog);

        // A canvas created later but sorted below loses to the first one.
        var under = Ui.CreateCanvas(ui.Scene, "Under", sortOrder: -1);
        var (underLog, _) = UiFixture.Recorded(ui.Button("Under", new(540, 960), new(1000, 1000), under.SceneObject));
        highLog.Clear();
        ui.Tap(new(540, 960));
        Assert.Empty(underLog);
        Assert.Contains("click", highLog);

        // Changing the order on a live canvas must count from the next tap: the same point now
        // goes to the big button, which covers x 40..1040.
        under.SortOrder = 5;
        highLog.Clear();
        ui.Tap(new(540, 960));
        Assert.Contains("click", underLog);
        Assert.Empty(highLog);
    }

    [Fact]
    public void The_persistent_scene_covers_the_current_scene_on_a_tie()
    {
        // The fixture's canvas has to live in a loaded scene here; by default it would sit in the
        // persistent scene itself and there would be no tie between scenes.
        using var ui = new UiFixture(loadedScene: true);
        var (log, _) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140)));

        var overlay = Ui.CreateCanvas(ui.Host.PersistentScene, "Loading");
        // The curtain has no handlers of its own; an image stretched over the screen is enough to
        // swallow the tap.
        Ui.Image(overlay.SceneObject, "Curtain", Color.Black).RectTransform.Stretch();
        ui.Tap(new(540, 960));
        Assert.Empty(log);

        // Sort order is compared before the scene, so one step up lifts the current scene's canvas
        // over the persistent one.
        ui.Canvas.SortOrder = 1;
        ui.Tap(new(540, 960));
        Assert.Contains("click", log);
    }

    [Fact]
    public void Disabling_a_pressed_button_ends_the_press_without_a_click()
    {
        using var ui = new UiFixture();
        var (log, button) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140)));

        ui.Press(new(540, 960));
        // The press ends inside the setter, with no frame in between. The "up" comes from here, so
        // the later release must not add a second one.
        button.Interactable = false;
        Assert.False(button.IsPressed);
        ui.Release(new(540, 960));
        Assert.Equal(new[] { "down", "up" }, log);

        button.Interactable = true;
        ui.Press(new(540, 960));
        // The log is not cleared, so the final check covers both halves: hiding the object also
        // gives exactly one "up" for its "down".
        button.SceneObject.SetActive(false);
        ui.Release(new(540, 960));
        Assert.Equal(new[] { "down", "up", "down", "up" }, log);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_reports_each_change()
    {
        using var ui = new UiFixture();
        var toggle = Ui.Toggle(ui.Root, "Sound");
        var seen = new List<bool>();
        toggle.OnValueChanged.Subscribe(seen.Add);

        // The toggle is left at its default place, which covers the centre of the canvas.
        ui.Tap(new(540, 960));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        ui.Tap(new(540, 960));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        Assert.Equal(new[] { true, false }, seen);

        // Sets a value that differs from the current one (off), so the unchanged count shows that
        // the call is silent and not that nothing changed.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_within_range()
    {
        using var ui = new UiFixture();
        var slider = Ui.Slider(ui.Root, "Volume", min: 0, max: 10); // 600 wide: x 240..840
        var seen = new List<float>();
        slider.OnValueChanged.Subscribe(seen.Add);

        // 150 of 600 units along a range of 0 to 10 gives 2.5; the move below reaches 450 of 600,
        // which is 7.5.
        ui.Press(new(240 + 150, 960));
        Assert.Equal(2.5f, slider.Value, 4);
        ui.MoveTo(new(240 + 450, 1500)); // off the slider vertically: the drag still counts
        Assert.Equal(7.5f, slider.Value, 4);
        // Far past the right end the value stops at 10. The release at the same point changes
        // nothing, so the list ends with a single 10.
        ui.MoveTo(new(2000, 960));
        ui.Release(new(2000, 960));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.FillImage!.FillAmount);
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);

        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
    }
}
