using System.Numerics;

namespace Tintfall.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keys the game reads. Values are our own; the desktop host maps them from the window library.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, F1, F2, F3, F12, Backspace, Tab, P,
}

/// <summary>Gamepad buttons by position, whatever the pad's labels (South is A on one pad and Cross on another).</summary>
public enum GamepadButton
{
    DPadUp, DPadDown, DPadLeft, DPadRight, South, East, West, North, Start, Select,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Input for one frame. Positions are screen pixels with x to the right and y up (0 at the bottom).
/// The host fills it before each frame (<see cref="BeginFrame"/> clears the per-frame edges first);
/// tests fill it by hand.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<Touch> _touches = new();
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];

    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }
    public bool MousePresent { get; set; } = true;
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>Whether the window has the keyboard focus; a host without a window leaves it true.</summary>
    public bool HasFocus { get; set; } = true;

    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The characters typed this frame, in order (what a text field takes, whatever keys made them).</summary>
    public string TypedText => _typed.ToString();

    public void Type(char c) => _typed.Append(c);

    public void Type(string text) => _typed.Append(text);

    /// <summary>Whether a gamepad is connected; the buttons and stick below read as idle without one.</summary>
    public bool GamepadPresent { get; set; }

    /// <summary>The left stick, each axis -1..1, x to the right and y up.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Clears the presses and releases of the last frame; held keys and buttons stay held.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        MouseWheel = 0;
        _typed.Clear();
        // Touches that ended last frame are gone; the rest carry over as stationary until moved.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary) _touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];

    public bool GetGamepadButton(GamepadButton b) => _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _padDown[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => _padUp[(int)b];

    public void PressGamepadButton(GamepadButton b)
    {
        if (_padHeld[(int)b]) return;
        _padHeld[(int)b] = true;
        _padDown[(int)b] = true;
    }

    public void ReleaseGamepadButton(GamepadButton b)
    {
        if (!_padHeld[(int)b]) return;
        _padHeld[(int)b] = false;
        _padUp[(int)b] = true;
    }

    public void PressKey(Key key)
    {
        if (_held.Add(key)) _pressed.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key)) _released.Add(key);
    }

    public void PressMouse(MouseButton b, Vector2? at = null)
    {
        if (at is { } p) MousePosition = p;
        if (_mouseHeld[(int)b]) return;
        _mouseHeld[(int)b] = true;
        _mouseDown[(int)b] = true;
    }

    public void ReleaseMouse(MouseButton b, Vector2? at = null)
    {
        if (at is { } p) MousePosition = p;
        if (!_mouseHeld[(int)b]) return;
        _mouseHeld[(int)b] = false;
        _mouseUp[(int)b] = true;
    }

    /// <summary>Sets the touch with this finger id for the current frame (adds it if new).</summary>
    public void SetTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId != fingerId) continue;
            _touches[i] = new Touch(fingerId, position, phase);
            return;
        }
        _touches.Add(new Touch(fingerId, position, phase));
    }

    public void ClearTouches() => _touches.Clear();

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Writes this frame's input, as the game would read it, into <paramref name="frame"/>.</summary>
    public void CopyTo(InputFrame frame)
    {
        ulong held = 0, pressed = 0, released = 0;
        foreach (var key in AllKeys)
        {
            ulong bit = 1UL << (int)key;
            if (_held.Contains(key)) held |= bit;
            if (_pressed.Contains(key)) pressed |= bit;
            if (_released.Contains(key)) released |= bit;
        }
        frame.KeysHeld = held;
        frame.KeysPressed = pressed;
        frame.KeysReleased = released;
        int mouse = MousePresent ? 1 << InputFrame.MousePresentBit : 0;
        for (int b = 0; b < 3; b++)
        {
            if (_mouseHeld[b]) mouse |= 1 << b;
            if (_mouseDown[b]) mouse |= 1 << (3 + b);
            if (_mouseUp[b]) mouse |= 1 << (6 + b);
        }
        frame.Mouse = (ushort)mouse;
        frame.MousePosition = MousePosition;
        frame.MouseWheel = MouseWheel;
        frame.Touches.Clear();
        frame.Touches.AddRange(_touches);
        frame.GamepadPresent = GamepadPresent;
        uint padHeld = 0, padDown = 0, padUp = 0;
        for (int b = 0; b < PadButtonCount; b++)
        {
            if (_padHeld[b]) padHeld |= 1u << b;
            if (_padDown[b]) padDown |= 1u << b;
            if (_padUp[b]) padUp |= 1u << b;
        }
        frame.PadHeld = padHeld;
        frame.PadDown = padDown;
        frame.PadUp = padUp;
        frame.LeftStick = LeftStick;
        frame.HasFocus = HasFocus;
        // Most frames type nothing: the empty text costs no allocation.
        frame.Typed = _typed.Length == 0 ? "" : _typed.ToString();
    }

    /// <summary>Replaces this frame's input with a recorded one, edges included.</summary>
    public void Load(InputFrame frame)
    {
        _held.Clear();
        _pressed.Clear();
        _released.Clear();
        foreach (var key in AllKeys)
        {
            ulong bit = 1UL << (int)key;
            if ((frame.KeysHeld & bit) != 0) _held.Add(key);
            if ((frame.KeysPressed & bit) != 0) _pressed.Add(key);
            if ((frame.KeysReleased & bit) != 0) _released.Add(key);
        }
        MousePresent = (frame.Mouse & (1 << InputFrame.MousePresentBit)) != 0;
        for (int b = 0; b < 3; b++)
        {
            _mouseHeld[b] = (frame.Mouse & (1 << b)) != 0;
            _mouseDown[b] = (frame.Mouse & (1 << (3 + b))) != 0;
            _mouseUp[b] = (frame.Mouse & (1 << (6 + b))) != 0;
        }
        MousePosition = frame.MousePosition;
        MouseWheel = frame.MouseWheel;
        _touches.Clear();
        _touches.AddRange(frame.Touches);
        GamepadPresent = frame.GamepadPresent;
        for (int b = 0; b < PadButtonCount; b++)
        {
            _padHeld[b] = (frame.PadHeld & (1u << b)) != 0;
            _padDown[b] = (frame.PadDown & (1u << b)) != 0;
            _padUp[b] = (frame.PadUp & (1u << b)) != 0;
        }
        LeftStick = frame.LeftStick;
        HasFocus = frame.HasFocus;
        _typed.Clear();
        _typed.Append(frame.Typed);
    }

    /// <summary>Where the primary pointer is: the first touch if any, else the mouse.</summary>
    public Vector2 PrimaryPointer => _touches.Count > 0 ? _touches[0].Position : MousePosition;
}
