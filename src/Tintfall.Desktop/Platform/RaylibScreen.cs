using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>The window as the game's screen: its size in the pixels the game draws and points in.</summary>
public sealed class RaylibScreen : IScreen
{
    public int Width => Math.Max(1, Raylib.GetScreenWidth());
    public int Height => Math.Max(1, Raylib.GetScreenHeight());
    /// <summary>A desktop window has no notch or rounded corners: all of it is usable.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
}
