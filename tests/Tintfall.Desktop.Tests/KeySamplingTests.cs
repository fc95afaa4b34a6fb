using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>How one key's state from the window library becomes the frame's press and release.</summary>
public class KeySamplingTests
{
    private readonly InputState _input = new();

    private (bool Down, bool Pressed, bool Released) Frame(bool pressedSinceLastFrame, bool downNow)
    {
        _input.BeginFrame();
        RaylibInputSampler.ApplyKey(_input, Key.Right, pressedSinceLastFrame, downNow);
        return (_input.GetKey(Key.Right), _input.GetKeyDown(Key.Right), _input.GetKeyUp(Key.Right));
    }

    [Fact]
    public void A_held_key_presses_once_and_releases_when_let_go()
    {
        Assert.Equal((true, true, false), Frame(pressedSinceLastFrame: true, downNow: true));
        Assert.Equal((true, false, false), Frame(pressedSinceLastFrame: false, downNow: true));
        Assert.Equal((false, false, true), Frame(pressedSinceLastFrame: false, downNow: false));
        Assert.Equal((false, false, false), Frame(pressedSinceLastFrame: false, downNow: false));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_and_a_quick_second_press_of_a_held_key_are_not_lost()
    {
        // Pressed and let go between two frames: only the queue of presses saw it.
        Assert.Equal((false, true, true), Frame(pressedSinceLastFrame: true, downNow: false));
        Assert.Equal((false, false, false), Frame(pressedSinceLastFrame: false, downNow: false));

        // Held, let go and pressed again between two frames: a release and a new press.
        Frame(pressedSinceLastFrame: true, downNow: true);
        Assert.Equal((true, true, true), Frame(pressedSinceLastFrame: true, downNow: true));
    }
}
