using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// The game's screen in the window: the portrait play area (<see cref="PlayArea"/>), in the pixels the game draws
/// and points in.
/// </summary>
public sealed class RaylibScreen : IScreen
{
    public int Width => PlayArea.OfWindow().Width;
    public int Height => PlayArea.OfWindow().Height;
    /// <summary>A desktop window has no notch or rounded corners: all of it is usable.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
}
