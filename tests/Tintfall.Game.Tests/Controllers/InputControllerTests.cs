/*
 * Drives the input controller with simulated mouse, touch and key input and checks the order of
 * the taps and swipes it reports. Most tests build a GameHarness, attach a Recorder before giving
 * any input, set the input state, step frames and compare the whole recorded list. That list is
 * not cleared, so later assertions in a test repeat the earlier events. The last test wires the
 * controller by hand instead, to supply its own interface hit test and to dispose the controller
 * while input still arrives.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class InputControllerTests
{
    /// <summary>
    /// The last test needs this point to lie outside its 300 by 300 button, and measures a later
    /// release from it.
    /// </summary>
    private static readonly Vector2 Start = new(500, 900);

    /// <summary>Counts what the input controller reports, in order.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Five streams feed this one list, so a test sees the order across streams and not just a
        /// count for each.
        /// </summary>
        public readonly List<string> Events = new();

        public Recorder(IInputController input)
        {
            input.OnTapStart.Subscribe(() => Events.Add("tap"));
            input.OnSwipeLeft.Subscribe(() => Events.Add("left"));
            input.OnSwipeRight.Subscribe(() => Events.Add("right"));
            input.OnSwipeUp.Subscribe(() => Events.Add("up"));
            input.OnSwipeDown.Subscribe(() => Events.Add("down"));
        }
    }

    /// <summary>
    /// A swipe needs more than 150 on one axis and a strictly larger move there than on the other.
    /// (150, 151) is up, since 151 passes the limit and beats 150; (-300, 300) is long enough but
    /// tied, so it gives nothing. Y grows upwards, so a negative dy is a move down.
    /// </summary>
    [Theory]
    [InlineData(200, 150, "right")]
    [InlineData(150, 150, "")]
    [InlineData(150, 151, "up")]
    [InlineData(150, 0, "")]
    [InlineData(0, -150, "")]
    [InlineData(151, 0, "right")]
    [InlineData(-151, 0, "left")]
    [InlineData(0, -151, "down")]
    [InlineData(-300, 300, "")]
    [InlineData(0, 0, "")]
    public void A_mouse_drag_is_judged_at_release_from_its_start_and_end(float dx, float dy, string swipe)
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());

        game.Drag(Start, Start + new Vector2(dx, dy));

        // The press itself taps, so a tap comes first even when the drag ends as a swipe; an empty
        // swipe leaves the tap alone.
        var expected = swipe == "" ? new[] { "tap" } : new[] { "tap", swipe };
        Assert.Equal(expected, rec.Events);
    }

    [Fact]
    public void A_drag_through_a_detour_counts_only_its_end_point_and_gives_one_swipe()
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());

        game.Input.PressMouse(MouseButton.Left, Start);
        game.Step();
        // 600 up would be an up swipe if movement were judged on the way. Only the release offset
        // of (400, 100) counts, and that is right.
        game.Input.MousePosition = Start + new Vector2(0, 600);
        game.Step();
        game.Input.ReleaseMouse(MouseButton.Left, Start + new Vector2(400, 100));
        game.Step();

        Assert.Equal(new[] { "tap", "right" }, rec.Events);
    }

    [Fact]
    public void Hold_follows_the_mouse_button_and_touches()
    {
        using var game = new GameHarness();
        var hold = game.Resolve<IInputController>().IsHold;

        game.Input.PressMouse(MouseButton.Left, Start);
        game.Step();
        Assert.True(hold.Value);
        game.Input.ReleaseMouse(MouseButton.Left, Start);
        game.Step();
        Assert.False(hold.Value);

        game.Input.SetTouch(3, Start, TouchPhase.Began);
        game.Step();
        // The second step takes the touch past the frame it began in, so hold must last without a
        // new Began.
        game.Step();
        Assert.True(hold.Value);
        game.Input.SetTouch(3, Start, TouchPhase.Ended);
        game.Step();
        Assert.False(hold.Value);
    }

    [Fact]
    public void Keys_swipe_as_they_go_down_once_per_press_and_A_with_Left_in_one_frame_is_one_swipe()
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());

        game.Input.PressKey(Key.A);
        game.Input.PressKey(Key.Left);
        game.Input.PressKey(Key.W);
        game.Step();
        Assert.Equal(new[] { "left", "up" }, rec.Events);

        // Held down, they do not repeat; letting go does nothing.
        game.Step(30);
        game.Input.ReleaseKey(Key.A);
        game.Input.ReleaseKey(Key.Left);
        game.Input.ReleaseKey(Key.W);
        game.Step();
        Assert.Equal(new[] { "left", "up" }, rec.Events);

        // Several keys in one frame fire in the order left, right, up, down.
        game.Input.PressKey(Key.S);
        game.Input.PressKey(Key.D);
        game.Step();
        Assert.Equal(new[] { "left", "up", "right", "down" }, rec.Events);
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_two_frames_still_swipes_once()
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());

        game.Input.PressKey(Key.Right);
        // Both calls come before the step, so the key is already up when the frame reads it and
        // the press must be remembered until then. The second step shows that it is not reported
        // again.
        game.Input.ReleaseKey(Key.Right);
        game.Step();
        game.Step();

        Assert.Equal(new[] { "right" }, rec.Events);
    }

    /// <summary>
    /// The limit scales with the screen: 150 at 1080 by 1920, hence 75 at 540 by 960 and 50 at 360
    /// by 640. The exact limit gives no swipe, one pixel more does.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 75, "")]
    [InlineData(540, 960, 76, "right")]
    [InlineData(1080, 1920, 150, "")]
    [InlineData(1080, 1920, 151, "right")]
    [InlineData(360, 640, 51, "right")]
    public void The_swipe_threshold_is_150_reference_units_whatever_the_screen(int width, int height, float dx, string swipe)
    {
        using var game = new GameHarness(configure: p => p.Screen = new FixedScreen(width, height));
        var rec = new Recorder(game.Resolve<IInputController>());
        var from = new Vector2(width * 0.2f, height * 0.55f);

        game.Drag(from, from + new Vector2(dx, 0));
        // The same distance downwards, so the vertical axis is held to the same limit as the
        // horizontal one.
        game.Drag(from, from + new Vector2(0, -dx));

        var expected = swipe == "" ? new[] { "tap", "tap" } : new[] { "tap", swipe, "tap", "down" };
        Assert.Equal(expected, rec.Events);
    }

    [Fact]
    public void Two_touches_beginning_together_tap_twice_and_the_second_is_the_start_point()
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());

        game.Input.SetTouch(0, new Vector2(100, 900), TouchPhase.Began);
        game.Input.SetTouch(1, new Vector2(800, 900), TouchPhase.Began);
        // Both touches begin before this single step, so one frame has to report one tap for each
        // of them.
        game.Step();
        Assert.Equal(new[] { "tap", "tap" }, rec.Events);

        // 200 px right of the second finger's start: a swipe only when measured from there.
        game.Input.SetTouch(1, new Vector2(1000, 900), TouchPhase.Ended);
        game.Step();
        Assert.Equal(new[] { "tap", "tap", "right" }, rec.Events);
    }

    [Fact]
    public void While_touches_are_down_the_mouse_is_ignored_so_an_echoed_click_does_not_tap_twice()
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());

        game.Input.SetTouch(0, Start, TouchPhase.Began);
        game.Input.PressMouse(MouseButton.Left, Start);
        game.Step();

        Assert.Equal(new[] { "tap" }, rec.Events);
    }

    [Fact]
    public void Without_a_mouse_the_pointer_button_is_not_read_as_a_finger()
    {
        using var game = new GameHarness();
        var rec = new Recorder(game.Resolve<IInputController>());
        game.Input.MousePresent = false;

        game.Drag(Start, Start + new Vector2(400, 0));

        // Not even a tap is expected: the press is dropped along with the release.
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void A_press_on_an_interface_element_does_not_tap_but_its_release_is_judged_against_the_last_start()
    {
        var input = new InputState();
        var clock = new EngineClock();
        var button = new Rect(0, 0, 300, 300);
        // The predicate answers whether a point lies on the interface; here that is the square
        // button at the origin.
        var controller = new InputController(input, clock, p => button.Contains(p));
        var rec = new Recorder(controller);
        controller.Initialize();
        // Runs one frame by hand. The tick comes first so that the controller reads the input set
        // just before the call; BeginFrame then moves the input state on, so one press is not
        // taken for a new one in the next frame.
        void Frame()
        {
            clock.Frames.Tick();
            input.BeginFrame();
        }

        // A plain tap at (500, 900) records the start point.
        input.PressMouse(MouseButton.Left, Start);
        Frame();
        input.ReleaseMouse(MouseButton.Left, Start);
        Frame();
        Assert.Equal(new[] { "tap" }, rec.Events);

        // Pressing the button taps nothing; letting go there is 500 px left and 750 px down of that start.
        input.PressMouse(MouseButton.Left, new Vector2(150, 150));
        Frame();
        Assert.Equal(new[] { "tap" }, rec.Events);
        // The press on the button left the start at (500, 900), so the offset is (150 - 500, 150 -
        // 900) = (-350, -750). The vertical part is larger, which makes this a down swipe.
        input.ReleaseMouse(MouseButton.Left, new Vector2(150, 150));
        Frame();
        Assert.Equal(new[] { "tap", "down" }, rec.Events);

        // A touch that begins on the button is skipped in the same way.
        input.SetTouch(5, new Vector2(100, 100), TouchPhase.Began);
        Frame();
        Assert.Equal(new[] { "tap", "down" }, rec.Events);

        controller.Dispose();
        input.PressMouse(MouseButton.Left, Start);
        // Touch 5 is still down and would hide the mouse. Clearing it means that only the disposal
        // can explain why this press, which is off the button, does not tap.
        input.ClearTouches();
        Frame();
        Assert.Equal(new[] { "tap", "down" }, rec.Events);
    }
}
