using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// The game's screen in the window: the portrait play area (<see cref="PlayArea"/>), in the pixels the game draws
/// and points in.
/// </summary>
public sealed class RaylibScreen : IScreen
{
    private readonly Task _window;

    public RaylibScreen() : this(Task.CompletedTask) { }

    /// <param name="window">Done once the window is open at its size; until then a question waits for it.</param>
    public RaylibScreen(Task window) => _window = window;

    public int Width => Area().Width;
    public int Height => Area().Height;
    /// <summary>A desktop window has no notch or rounded corners: all of it is usable.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);
    public float Dpi
    {
        get
        {
            WaitForWindow();
            return 96f * Raylib.GetWindowScaleDPI().X;
        }
    }

    private PlayArea Area()
    {
        WaitForWindow();
        return PlayArea.OfWindow();
    }

    private void WaitForWindow()
    {
        if (!_window.IsCompletedSuccessfully) _window.GetAwaiter().GetResult();
    }
}
