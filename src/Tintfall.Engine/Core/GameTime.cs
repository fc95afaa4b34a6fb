namespace Tintfall.Engine;

/// <summary>Frame times of the loop: scaled game time (drives physics, tweens, routines, timers) and real time.</summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Longest real frame the loop accepts; a longer pause is treated as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most fixed steps run in one frame, so that a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double RealTimeSinceStart { get; private set; }
    public long FrameCount { get; private set; }

    public double FixedAccumulator { get; internal set; }
    private bool _inFixedStep;

    public bool InFixedStep
    {
        get => _inFixedStep;
        internal set
        {
            if (value && !_inFixedStep) FixedStepCount++;
            _inFixedStep = value;
        }
    }

    /// <summary>Fixed steps run since the start; routines waiting for a fixed step compare against it.</summary>
    public long FixedStepCount { get; private set; }

    internal void Restore(in Timeline timeline)
    {
        TimeSinceStart = timeline.TimeSinceStart;
        RealTimeSinceStart = timeline.RealTimeSinceStart;
        FixedAccumulator = timeline.FixedAccumulator;
        DeltaTime = timeline.DeltaTime;
        UnscaledDeltaTime = timeline.UnscaledDeltaTime;
        TimeScale = timeline.TimeScale;
    }

    /// <summary>True for a frame in which game time stands still (the current scene is paused).</summary>
    public bool IsPaused { get; private set; }

    internal void BeginFrame(float realDelta, bool paused = false)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        IsPaused = paused;
        UnscaledDeltaTime = realDelta;
        DeltaTime = paused ? 0f : realDelta * _timeScale;
        TimeSinceStart += DeltaTime;
        RealTimeSinceStart += realDelta;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }
}

/// <summary>
/// The loop's timing at one moment inside a frame: game and real time, the fixed-step remainder, the frame's
/// lengths, the time scale and both clocks. A replay puts it back where its recording began, so that every
/// later sum, timer and fixed step comes out to the same bits.
/// </summary>
public readonly record struct Timeline(
    double TimeSinceStart,
    double RealTimeSinceStart,
    double FixedAccumulator,
    float DeltaTime,
    float UnscaledDeltaTime,
    float TimeScale,
    LoopClockState Scaled,
    LoopClockState Real);
