using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;
using EngineMouse = Tintfall.Engine.MouseButton;
using RaylibMouse = Raylib_cs.MouseButton;
using PadButton = Tintfall.Engine.GamepadButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace Tintfall.Desktop;

/// <summary>
/// Copies one frame of raylib's input into the engine's input state (mouse, keys, fingers): positions as points of
/// the play area, y pointing up. The input state stays a plain value of the frame.
/// </summary>
public sealed class RaylibInputSampler
{
    private const int MaxTouches = 10;

    private static readonly (Key To, KeyboardKey[] From)[] Keys =
    [
        (Key.Left, [KeyboardKey.Left]), (Key.Right, [KeyboardKey.Right]), (Key.Up, [KeyboardKey.Up]), (Key.Down, [KeyboardKey.Down]),
        (Key.A, [KeyboardKey.A]), (Key.D, [KeyboardKey.D]), (Key.W, [KeyboardKey.W]), (Key.S, [KeyboardKey.S]),
        (Key.Space, [KeyboardKey.Space]), (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Escape, [KeyboardKey.Escape]), (Key.F1, [KeyboardKey.F1]), (Key.F2, [KeyboardKey.F2]), (Key.F3, [KeyboardKey.F3]),
        (Key.F12, [KeyboardKey.F12]), (Key.Backspace, [KeyboardKey.Backspace]), (Key.Tab, [KeyboardKey.Tab]), (Key.P, [KeyboardKey.P]),
    ];

    private static readonly (RaylibMouse From, EngineMouse To)[] Buttons =
    [
        (RaylibMouse.Left, EngineMouse.Left), (RaylibMouse.Right, EngineMouse.Right), (RaylibMouse.Middle, EngineMouse.Middle),
    ];

    // Raylib names the face buttons by position, as the engine does.
    private static readonly (PadButton To, RaylibPad From)[] PadButtons =
    [
        (PadButton.DPadUp, RaylibPad.LeftFaceUp), (PadButton.DPadDown, RaylibPad.LeftFaceDown),
        (PadButton.DPadLeft, RaylibPad.LeftFaceLeft), (PadButton.DPadRight, RaylibPad.LeftFaceRight),
        (PadButton.South, RaylibPad.RightFaceDown), (PadButton.East, RaylibPad.RightFaceRight),
        (PadButton.West, RaylibPad.RightFaceLeft), (PadButton.North, RaylibPad.RightFaceUp),
        (PadButton.Start, RaylibPad.MiddleRight), (PadButton.Select, RaylibPad.MiddleLeft),
    ];

    private readonly RawTouch[] _touches = new RawTouch[MaxTouches];
    // Raylib's key codes are below 512; one flag per code for the presses queued since the last frame.
    private readonly bool[] _queued = new bool[512];
    private bool _alt;

    /// <summary>
    /// Takes the presses queued since the last frame; once a frame, before anything reads a key. The held state
    /// alone misses a key pressed and let go between two frames; raylib's queue of key presses keeps every press
    /// since the last frame (auto-repeats are not queued). Every key read after it, the window's and the game's,
    /// comes from this one queue.
    /// </summary>
    public void Poll()
    {
        Array.Clear(_queued);
        for (int guard = 0; guard < 64; guard++)
        {
            int key = Raylib.GetKeyPressed();
            if (key <= 0) break;
            if (key < _queued.Length) _queued[key] = true;
        }
        // Alt+Enter typed quickly lets go of Alt before the frame looks, or presses it a frame before Enter and lets
        // go by the next: Alt held at the last frame, pressed since or held now all count as held.
        bool altNow = WindowKeys.AltHeld();
        _alt = altNow || _altBefore || Pressed(KeyboardKey.LeftAlt) || Pressed(KeyboardKey.RightAlt);
        _altBefore = altNow;
    }

    private bool _altBefore;

    /// <summary>Whether the key went down since the last frame (held now or not).</summary>
    private bool Pressed(KeyboardKey key) => _queued[(int)key] || Raylib.IsKeyPressed(key);

    /// <summary>F11, or Alt+Enter, pressed since the last frame: the window goes full screen or back.</summary>
    public bool FullScreenPressed =>
        Pressed(KeyboardKey.F11) || (_alt && (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)));

    /// <summary>Keys that work the window and so do not end the attract mode.</summary>
    private bool IsWindowKey(KeyboardKey key) =>
        key is KeyboardKey.F11 or KeyboardKey.LeftAlt or KeyboardKey.RightAlt || (_alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter);

    public void Sample(InputState input)
    {
        input.BeginFrame();
        var area = PlayArea.OfWindow();
        var mouse = area.ToGame(Raylib.GetMousePosition());
        input.MousePresent = true;
        input.MousePosition = mouse;
        input.MouseWheel = Raylib.GetMouseWheelMove();

        foreach (var (from, to) in Buttons)
        {
            // Edges first: a click shorter than a frame still shows as a press and a release.
            if (Raylib.IsMouseButtonPressed(from)) input.PressMouse(to, mouse);
            if (Raylib.IsMouseButtonReleased(from)) input.ReleaseMouse(to, mouse);
            else if (Raylib.IsMouseButtonDown(from)) input.PressMouse(to, mouse);
            else if (Raylib.IsMouseButtonUp(from)) input.ReleaseMouse(to, mouse);
        }

        input.HasFocus = Raylib.IsWindowFocused();
        // Alt+Enter belongs to the window (full screen); the game must not also take it as Enter.
        bool alt = _alt;
        foreach (var (to, from) in Keys)
        {
            bool pressed = false, down = false;
            foreach (var k in from)
            {
                pressed |= Raylib.IsKeyPressed(k) || _queued[(int)k];
                down |= Raylib.IsKeyDown(k);
            }
            if (alt && to == Key.Enter) pressed = down = false;
            ApplyKey(input, to, pressed, down);
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= char.MaxValue) input.Type((char)c);

        SampleGamepad(input);

        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            _touches[i] = new RawTouch(Raylib.GetTouchPointId(i), area.ToGame(Raylib.GetTouchPosition(i)));
        }
        var touches = _touches.AsSpan(0, count);
        if (TouchTracker.IsMouseMirror(touches, Raylib.IsMouseButtonDown(RaylibMouse.Left), mouse)) touches = default;
        TouchTracker.Apply(input, touches);
    }

    /// <summary>
    /// Whether the player pressed anything since the last frame: a key, a mouse button, a finger or a gamepad
    /// button. The attract mode ends on it; the keys stay queued for the <see cref="Sample"/> that follows.
    /// </summary>
    public bool AnyPress()
    {
        for (int k = 0; k < _queued.Length; k++)
            if (_queued[k] && !IsWindowKey((KeyboardKey)k)) return true;
        foreach (var (from, _) in Buttons)
            if (Raylib.IsMouseButtonPressed(from)) return true;
        if (Raylib.GetTouchPointCount() > 0) return true;
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return false;
        foreach (var (_, from) in PadButtons)
            if (Raylib.IsGamepadButtonPressed(pad, from)) return true;
        return false;
    }

    /// <summary>
    /// One key's frame: <paramref name="pressed"/> if it went down at least once since the last frame,
    /// <paramref name="down"/> if it is down now. A press shorter than a frame presses and releases in the same frame;
    /// a key let go and pressed again between two frames releases and presses again.
    /// </summary>
    internal static void ApplyKey(InputState input, Key key, bool pressed, bool down)
    {
        if (pressed && input.GetKey(key)) input.ReleaseKey(key);
        if (pressed || down) input.PressKey(key);
        if (!down) input.ReleaseKey(key);
    }

    /// <summary>The first connected gamepad; without one the pad reads as released and centred.</summary>
    private static void SampleGamepad(InputState input)
    {
        const int pad = 0;
        bool present = Raylib.IsGamepadAvailable(pad);
        input.GamepadPresent = present;
        foreach (var (to, from) in PadButtons)
        {
            bool pressed = present && Raylib.IsGamepadButtonPressed(pad, from);
            bool down = present && Raylib.IsGamepadButtonDown(pad, from);
            if (pressed || down) input.PressGamepadButton(to);
            if (!down) input.ReleaseGamepadButton(to);
        }
        // Raylib's stick y grows downwards; the engine's points up.
        input.LeftStick = present
            ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero;
    }
}
