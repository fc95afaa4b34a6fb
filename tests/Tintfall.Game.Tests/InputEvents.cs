using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>What the input controller reports, in order, and a gamepad button pressed like a player would.</summary>
internal static class InputEvents
{
    /// <summary>"tap", "left", "right", "up" and "down", as they are fired.</summary>
    public static List<string> Record(IInputController input)
    {
        var events = new List<string>();
        input.OnTapStart.Subscribe(() => events.Add("tap"));
        input.OnSwipeLeft.Subscribe(() => events.Add("left"));
        input.OnSwipeRight.Subscribe(() => events.Add("right"));
        input.OnSwipeUp.Subscribe(() => events.Add("up"));
        input.OnSwipeDown.Subscribe(() => events.Add("down"));
        return events;
    }

    /// <summary>Presses a gamepad button for a frame and lets go of it the next.</summary>
    public static void Pad(this GameHarness game, GamepadButton button)
    {
        game.Input.PressGamepadButton(button);
        game.Step();
        game.Input.ReleaseGamepadButton(button);
        game.Step();
    }
}
