using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

public sealed class RaylibFrameRate : IFrameRate
{
    private readonly Task _window;
    private volatile int _target = 60;

    public RaylibFrameRate() : this(Task.CompletedTask) { }

    /// <param name="window">
    /// Done once the window is open; a rate set before is kept and given to raylib by <see cref="Apply"/>.
    /// </param>
    public RaylibFrameRate(Task window) => _window = window;

    /// <summary>
    /// The caller waits out each frame's beat itself (to know how long the frame took to make); raylib then
    /// draws as fast as it can and only keeps the rate.
    /// </summary>
    public bool PacedByCaller { get; init; }

    public int TargetFrameRate
    {
        get => _target;
        set
        {
            _target = value;
            if (_window.IsCompletedSuccessfully) Apply();
        }
    }

    /// <summary>Gives raylib the rate last set; the window's thread calls it once the window is open.</summary>
    public void Apply() =>
        // raylib treats 0 or less as "as fast as possible", matching the -1 convention of the game.
        Raylib.SetTargetFPS(PacedByCaller ? 0 : Math.Max(0, _target));
}
