using Microsoft.Extensions.Logging;

namespace Tintfall.Desktop;

/// <summary>
/// Frame times of a windowed run, summed up in one log line at exit when the environment asks for it
/// (TINTFALL_FRAME_STATS=1): how many frames after the warm-up, their average rate, the slowest, and how many
/// missed a 60 Hz beat.
/// Costs nothing per frame beyond a few additions.
/// </summary>
public sealed class FrameStats
{
    public const string Variable = "TINTFALL_FRAME_STATS";
    /// <summary>Frames left out at the start, whose time is the game starting up rather than drawing.</summary>
    public const int WarmUpFrames = 10;
    /// <summary>A frame later than this missed its sixtieth of a second (with a little slack for timer jitter).</summary>
    public const double LateSeconds = 1.0 / 60 * 1.05;

    private long _frames;
    private double _total;
    private double _worst;
    private long _late;

    public static FrameStats? FromEnvironment(Func<string, string?> environment) =>
        environment(Variable) is { Length: > 0 } value && value != "0" ? new FrameStats() : null;

    /// <param name="seconds">How long the frame took, from the previous frame's end to this one's.</param>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return;
        _frames++;
        _total += seconds;
        if (seconds > _worst) _worst = seconds;
        if (seconds > LateSeconds) _late++;
    }

    public string Summary() => _frames == 0
        ? "No frames were timed"
        : FormattableString.Invariant(
            $"Drew {_frames} frames in {_total:F1} s: {_frames / _total:F1} frames a second on average, the slowest {_worst * 1000:F1} ms, {_late} late for 60 Hz ({100.0 * _late / _frames:F1} %)");

    public void Report(ILogger log) => log.LogInformation("{FrameStats}", Summary());
}
