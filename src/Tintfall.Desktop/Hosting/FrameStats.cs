using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Tintfall.Desktop;

/// <summary>
/// Frame times of a windowed run, summed up at exit when the environment asks for it (TINTFALL_FRAME_STATS=1):
/// how many frames after the warm-up, their average rate and time, the time 99 frames in 100 stay within, the
/// slowest, and how many missed a 60 Hz beat; and how long the program took from its start to its first frame.
/// Costs nothing per frame beyond a few additions: the percentile comes from a fixed table of time slots.
/// </summary>
public sealed class FrameStats
{
    public const string Variable = "TINTFALL_FRAME_STATS";
    /// <summary>Frames left out at the start, whose time is the game starting up rather than drawing.</summary>
    public const int WarmUpFrames = 10;
    /// <summary>A frame later than this missed its sixtieth of a second (with a little slack for timer jitter).</summary>
    public const double LateSeconds = 1.0 / 60 * 1.05;

    /// <summary>Width of one slot of the percentile table, and how many there are (slower frames share the last).</summary>
    private const double SlotSeconds = 0.00005;
    private const int Slots = 4000;

    private readonly int[] _slots = new int[Slots];
    private long _frames;
    private double _total;
    private double _worst;
    private long _late;
    private double? _firstFrame;
    private string? _renderScale;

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
        _slots[(int)Math.Min(Slots - 1, seconds / SlotSeconds)]++;
    }

    /// <summary>Notes the render scale the run ended at, and how it was chosen, for the summary.</summary>
    public void RenderScaleWas(string description) => _renderScale = description;

    /// <summary>Notes that the first frame is on screen, this long after the program started.</summary>
    public void FirstFrameShown(double secondsSinceStart) => _firstFrame ??= secondsSinceStart;

    /// <summary>The first frame, as seconds since the process started (its start as the system recorded it).</summary>
    public void FirstFrameShown() => FirstFrameShown((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds);

    /// <summary>The time 99 frames in 100 stayed within, to the slot, never beyond the slowest.</summary>
    public double Percentile99()
    {
        long within = (long)Math.Ceiling(_frames * 0.99), seen = 0;
        for (int i = 0; i < Slots; i++)
        {
            seen += _slots[i];
            if (seen >= within) return i == Slots - 1 ? _worst : Math.Min(_worst, (i + 1) * SlotSeconds);
        }
        return _worst;
    }

    public string Summary() => _frames == 0
        ? "No frames were timed"
        : FormattableString.Invariant(
            $"Drew {_frames} frames in {_total:F1} s: {_frames / _total:F1} frames a second on average ({_total / _frames * 1000:F2} ms), 99 % within {Percentile99() * 1000:F2} ms, the slowest {_worst * 1000:F1} ms, {_late} late for 60 Hz ({100.0 * _late / _frames:F1} %)")
            + (_renderScale is null ? "" : ", render scale " + _renderScale);

    /// <summary>How the start went: the first frame's time since the program started, and the memory used at most.</summary>
    public string? StartSummary() => _firstFrame is { } first
        ? FormattableString.Invariant($"First frame {first:F3} s after the program started; at most {PeakMemoryMiB():F0} MiB of memory in use")
        : null;

    public void Report(ILogger log)
    {
        if (StartSummary() is { } start) log.LogInformation("{StartStats}", start);
        log.LogInformation("{FrameStats}", Summary());
    }

    /// <summary>The most memory the process has held resident (Linux keeps it in VmHWM), else the peak working set.</summary>
    public static double PeakMemoryMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }
}
