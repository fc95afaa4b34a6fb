using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Haptic pulses on a desktop: a short, light rumble of the first connected gamepad. Without a gamepad, or
/// while the player has haptics switched off, the pulses do nothing.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    // Raylib numbers gamepads from 0; four is as many as it tracks on every platform.
    private const int MaxGamepads = 4;

    internal const float LightStrength = 0.25f;
    internal const float LightSeconds = 0.05f;
    internal const float SuccessStrength = 0.5f;
    internal const float SuccessSeconds = 0.12f;

    private readonly Func<int, bool> _isAvailable;
    private readonly Action<int, float, float, float> _vibrate;

    public GamepadHaptics() : this(pad => Raylib.IsGamepadAvailable(pad), Raylib.SetGamepadVibration) { }

    internal GamepadHaptics(Func<int, bool> isAvailable, Action<int, float, float, float> vibrate)
    {
        _isAvailable = isAvailable;
        _vibrate = vibrate;
    }

    public bool Enabled { get; set; } = true;

    public void LightImpact() => Pulse(LightStrength, LightSeconds);

    public void Success() => Pulse(SuccessStrength, SuccessSeconds);

    private void Pulse(float strength, float seconds)
    {
        if (!Enabled) return;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!_isAvailable(pad)) continue;
            _vibrate(pad, strength, strength, seconds);
            return;
        }
    }
}
