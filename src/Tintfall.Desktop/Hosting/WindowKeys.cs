using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>The keys that belong to the window rather than to the game.</summary>
internal static class WindowKeys
{
    public static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>F11, or Alt+Enter, pressed this frame.</summary>
    public static bool FullScreenPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || (AltHeld() && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));

    /// <summary>Keys that work the window and so do not end the attract mode.</summary>
    public static bool IsWindowKey(KeyboardKey key) =>
        key is KeyboardKey.F11 or KeyboardKey.LeftAlt or KeyboardKey.RightAlt || (AltHeld() && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
}
