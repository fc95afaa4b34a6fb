using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

public sealed class RaylibFrameRate : IFrameRate
{
    private int _target = 60;

    public int TargetFrameRate
    {
        get => _target;
        set
        {
            _target = value;
            // raylib treats 0 or less as "as fast as possible", matching the -1 convention of the game.
            Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }
}
