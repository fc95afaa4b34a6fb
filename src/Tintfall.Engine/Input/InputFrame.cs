using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// Everything the game can read of one frame's input, as plain values: keys held, pressed and released; the
/// mouse; the touches; the gamepad. <see cref="InputState.CopyTo"/> takes it from the live state after every
/// device has written its part, and <see cref="InputState.Load"/> puts it back, so a recorded frame reads
/// exactly as the frame did.
/// </summary>
public sealed class InputFrame : IEquatable<InputFrame>
{
    public ulong KeysHeld;
    public ulong KeysPressed;
    public ulong KeysReleased;
    /// <summary>Mouse buttons: bits 0-2 held, 3-5 went down, 6-8 went up, bit 9 a mouse is present.</summary>
    public ushort Mouse;
    public Vector2 MousePosition;
    public float MouseWheel;
    public readonly List<Touch> Touches = new();
    public bool GamepadPresent;
    public uint PadHeld;
    public uint PadDown;
    public uint PadUp;
    public Vector2 LeftStick;
    /// <summary>Whether the window had the keyboard focus.</summary>
    public bool HasFocus = true;
    /// <summary>The characters typed in the frame, in order (what a text field takes).</summary>
    public string Typed = "";

    public const int MousePresentBit = 9;

    public void CopyFrom(InputFrame other)
    {
        KeysHeld = other.KeysHeld;
        KeysPressed = other.KeysPressed;
        KeysReleased = other.KeysReleased;
        Mouse = other.Mouse;
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        GamepadPresent = other.GamepadPresent;
        PadHeld = other.PadHeld;
        PadDown = other.PadDown;
        PadUp = other.PadUp;
        LeftStick = other.LeftStick;
        HasFocus = other.HasFocus;
        Typed = other.Typed;
    }

    public InputFrame Clone()
    {
        var copy = new InputFrame();
        copy.CopyFrom(this);
        return copy;
    }

    public bool Equals(InputFrame? other)
    {
        if (other is null) return false;
        if (KeysHeld != other.KeysHeld || KeysPressed != other.KeysPressed || KeysReleased != other.KeysReleased) return false;
        if (Mouse != other.Mouse || !Same(MousePosition, other.MousePosition) || BitConverter.SingleToInt32Bits(MouseWheel) != BitConverter.SingleToInt32Bits(other.MouseWheel)) return false;
        if (GamepadPresent != other.GamepadPresent || PadHeld != other.PadHeld || PadDown != other.PadDown || PadUp != other.PadUp) return false;
        if (!Same(LeftStick, other.LeftStick) || Touches.Count != other.Touches.Count) return false;
        if (HasFocus != other.HasFocus || !string.Equals(Typed, other.Typed, StringComparison.Ordinal)) return false;
        for (int i = 0; i < Touches.Count; i++)
        {
            var a = Touches[i];
            var b = other.Touches[i];
            if (a.FingerId != b.FingerId || a.Phase != b.Phase || !Same(a.Position, b.Position)) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as InputFrame);

    public override int GetHashCode() => HashCode.Combine(KeysHeld, KeysPressed, KeysReleased, Mouse, MousePosition, Touches.Count, PadHeld);

    // Bit for bit, so that a frame is only taken for its neighbour when it reads exactly the same.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
