/*
 * Checks how raw touches, handed over frame by frame, become the phases and positions in the
 * engine's touch list, and when a touch is taken for the mouse. Two tests push frames through one
 * shared InputState and read it back, so each step depends on the frames before it. The last calls
 * the mouse check directly, without that state.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

public class TouchTrackerTests
{
    private readonly InputState _input = new();

    /// <summary>
    /// One call is one whole frame: a finger left out of the arguments counts as lifted, so an
    /// empty call ends every touch still down.
    /// </summary>
    private void Frame(params RawTouch[] touches)
    {
        _input.BeginFrame();
        TouchTracker.Apply(_input, touches);
    }

    /// <summary>
    /// Single throws if the id is missing or listed twice, so a phase check also proves one entry
    /// per finger.
    /// </summary>
    private TouchPhase PhaseOf(int id) => _input.Touches.Single(t => t.FingerId == id).Phase;

    [Fact]
    public void A_finger_begins_moves_rests_and_ends_then_is_gone()
    {
        Frame(new RawTouch(3, new Vector2(100, 200)));
        Assert.Equal(TouchPhase.Began, PhaseOf(3));

        Frame(new RawTouch(3, new Vector2(140, 200)));
        Assert.Equal(TouchPhase.Moved, PhaseOf(3));
        Assert.Equal(new Vector2(140, 200), _input.Touches[0].Position);

        // A shift of 0.2 is too small to count as a move, and the ended touch below still reports
        // x as 140.
        Frame(new RawTouch(3, new Vector2(140.2f, 200)));
        Assert.Equal(TouchPhase.Stationary, PhaseOf(3));

        Frame();
        Assert.Equal(TouchPhase.Ended, PhaseOf(3));
        Assert.Equal(new Vector2(140, 200), _input.Touches[0].Position);

        Frame();
        Assert.Empty(_input.Touches);
    }

    [Fact]
    public void Two_fingers_keep_their_own_ids_and_phases()
    {
        Frame(new RawTouch(0, new Vector2(10, 10)));
        Frame(new RawTouch(0, new Vector2(10, 10)), new RawTouch(1, new Vector2(300, 500)));
        Assert.Equal(TouchPhase.Stationary, PhaseOf(0));
        Assert.Equal(TouchPhase.Began, PhaseOf(1));

        Frame(new RawTouch(1, new Vector2(320, 500)));
        Assert.Equal(TouchPhase.Ended, PhaseOf(0));
        Assert.Equal(TouchPhase.Moved, PhaseOf(1));
    }

    [Theory]
    [InlineData(1, true, 0f, true)]    // held button, touch at the cursor: the mouse again
    [InlineData(1, true, 0.5f, true)]
    [InlineData(1, false, 0f, false)]  // no button held: a real finger
    [InlineData(1, true, 40f, false)]  // away from the cursor: a real finger
    [InlineData(2, true, 0f, false)]   // two fingers are never the mouse
    public void The_mouse_reported_as_a_touch_is_recognised(int count, bool held, float offset, bool mirror)
    {
        var mouse = new Vector2(200, 300);
        var touches = new RawTouch[count];
        touches[0] = new RawTouch(0, mouse + new Vector2(offset, 0));
        if (count > 1) touches[1] = new RawTouch(1, new Vector2(20, 20));
        Assert.Equal(mirror, TouchTracker.IsMouseMirror(touches, held, mouse));
    }
}
