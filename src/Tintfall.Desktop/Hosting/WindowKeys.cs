using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>The keys that belong to the window rather than to the game.</summary>
internal static class WindowKeys
{
    public static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
