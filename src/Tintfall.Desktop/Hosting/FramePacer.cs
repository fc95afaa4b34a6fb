using System.Diagnostics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// Waits out the rest of each frame's beat after it is shown, as raylib would, and so knows how long the frame took
/// to make before the wait: what the render scale is chosen from. raylib keeps that time to itself.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _beatStart;

    /// <summary>Seconds the last shown frame took, from the end of the wait before it to its being shown.</summary>
    public double Busy { get; private set; }

    /// <summary>
    /// Seconds from the end of the wait before the last frame to the end of the wait after it, 0 until a frame
    /// was shown: the frame's whole time, as raylib counts it when it does the waiting.
    /// </summary>
    public double Period { get; private set; }

    /// <summary>Call right after the frame is shown; waits until its beat is over.</summary>
    /// <param name="framesPerSecond">The aimed-for rate; 0 or less does not wait.</param>
    public void FrameShown(int framesPerSecond)
    {
        double now = _clock.Elapsed.TotalSeconds;
        Busy = now - _beatStart;
        if (framesPerSecond > 0)
        {
            double left = 1.0 / framesPerSecond - Busy;
            if (left > 0) Raylib.WaitTime(left);
        }
        double end = _clock.Elapsed.TotalSeconds;
        Period = end - _beatStart;
        _beatStart = end;
    }
}
