namespace Tintfall.Desktop;

/// <summary>
/// How many of the window's pixels the world and the backdrop are drawn with, chosen from how long frames take to
/// make (the time spent before waiting for the next beat). A run of frames that use up most of the beat steps the
/// scale down one step at once; a descent is kept only while its steps make frames quicker (else, after a few
/// steps, it goes back to where it began and does not try again for a while, longer each time); a long run of
/// frames with plenty of room steps it back up one. A step up that
/// soon has to come back down makes the next try wait twice as long (up to a couple of minutes), so a load that
/// one step cannot carry does not make the picture change every few seconds; a scale that holds for the longest
/// wait earns the short wait back. Fed made-up frame times it behaves exactly as fed real ones: it reads no clock.
/// </summary>
public sealed class RenderScaleControl
{
    public const float Lowest = 0.25f;

    /// <summary>The scales tried, sharpest first.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, 0.5f, 0.42f, 0.35f, 0.3f, Lowest];

    /// <summary>A frame busier than this share of its beat leaves too little room for the machine's hiccups.</summary>
    public const double HeavyShare = 0.85;
    /// <summary>A frame at most this share of its beat could afford the next step up.</summary>
    public const double LightShare = 0.55;
    /// <summary>Frames looked at together to decide a step down, and how many heavy ones among them do.</summary>
    public const int DownWindow = 30;
    public const int DownAfter = 8;
    /// <summary>Light frames (with an odd one out allowed, see <see cref="OddOneOut"/>) before a first step up, and the longest that wait grows to.</summary>
    public const int UpAfter = 300;
    public const int LongestUpWait = 7200;
    /// <summary>In a run of light frames, one frame in this many may be slower without ending the run.</summary>
    public const int OddOneOut = 20;
    /// <summary>A step down this soon after a step up shows that step up did not hold.</summary>
    public const int FailedWithin = 600;
    /// <summary>Frames after a step down whose times are compared with the ones before it (the first few are left out).</summary>
    public const int JudgeAfter = 60, JudgeSkip = 6;
    /// <summary>A step down must make frames at least this much quicker to be kept.</summary>
    public const double MustSave = 0.95;

    /// <summary>How many steps down a descent may go without frames getting quicker before it gives up.</summary>
    public const int TrySteps = 3;

    private int _step;
    private int _seen, _heavy;
    private double _seenBusy;
    private int _light, _notLight;
    private int _upWait = UpAfter, _downWait = UpAfter;
    private long _frame, _steppedUpAt = long.MinValue, _steppedAt, _noDownBefore;
    // A descent: the last step whose frames were quicker than the one above it (or where it began), their mean
    // time, and whether the step reached since is being timed.
    private int _refStep = -1;
    private double _refBusy;
    private bool _judging;
    private double _afterBusy;
    private int _after;

    /// <param name="start">The scale to start from (the last one chosen); snapped to the nearest step.</param>
    public RenderScaleControl(float start = 1f) => _step = Nearest(start);

    public float Scale => Steps[_step];

    /// <summary>How many times the scale has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>Notes one frame; true when the scale changed.</summary>
    /// <param name="busySeconds">How long the frame took to make, not counting the wait for its beat.</param>
    /// <param name="beatSeconds">The time one frame has at the aimed-for rate.</param>
    public bool Observe(double busySeconds, double beatSeconds)
    {
        if (!double.IsFinite(busySeconds) || busySeconds < 0 || !(beatSeconds > 0)) return false;
        _frame++;
        if (_judging && ++_after > JudgeSkip)
        {
            // Did stepping down help? Where the time goes on something the scale does not change (a busy
            // machine, the interface), fewer pixels buy nothing but a softer picture. The first step below full
            // adds the pass that brings the picture up, so a descent gets a few steps to pay off before it goes
            // back to where it began, and does not try again for a while.
            _afterBusy += busySeconds;
            if (_after - JudgeSkip >= JudgeAfter)
            {
                double mean = _afterBusy / JudgeAfter;
                _judging = false;
                if (mean < _refBusy * MustSave)
                {
                    _refStep = _step;
                    _refBusy = mean;
                }
                else if (_step - _refStep >= TrySteps)
                {
                    _noDownBefore = _frame + _downWait;
                    _downWait = Math.Min(LongestUpWait, _downWait * 2);
                    int back = _refStep - _step;
                    _refStep = -1;
                    return Move(back);
                }
            }
        }
        _seen++;
        _seenBusy += busySeconds;
        if (busySeconds > beatSeconds * HeavyShare) _heavy++;
        if (busySeconds <= beatSeconds * LightShare) _light++;
        else if (++_notLight * OddOneOut > _light + _notLight) _light = _notLight = 0;

        // A long run of quick frames: whatever made fewer pixels useless is gone.
        if (_light + _notLight >= UpAfter) _downWait = UpAfter;
        if (_heavy >= DownAfter && _step < Steps.Length - 1 && _frame >= _noDownBefore && !_judging)
        {
            // The step just tried up did not hold: wait longer before the next try.
            if (_frame - _steppedUpAt <= FailedWithin) _upWait = Math.Min(LongestUpWait, _upWait * 2);
            _steppedUpAt = long.MinValue;
            if (_refStep < 0)
            {
                _refStep = _step;
                _refBusy = _seenBusy / _seen;
            }
            Move(+1);
            _judging = true;
            return true;
        }
        if (_seen >= DownWindow) { _seen = _heavy = 0; _seenBusy = 0; }
        // A long stay at one scale shows the load has settled: the short waits again.
        if (_frame - _steppedAt > LongestUpWait) _upWait = UpAfter;
        if (_light + _notLight >= _upWait && _step > 0)
        {
            _steppedUpAt = _frame;
            _refStep = -1;
            return Move(-1);
        }
        return false;
    }

    private bool Move(int by)
    {
        _step += by;
        _seen = _heavy = _light = _notLight = 0;
        _seenBusy = 0;
        _judging = false;
        _after = 0;
        _afterBusy = 0;
        _steppedAt = _frame;
        Changes++;
        return true;
    }

    private static int Nearest(float scale)
    {
        if (!float.IsFinite(scale)) return 0;
        int best = 0;
        for (int i = 1; i < Steps.Length; i++)
            if (MathF.Abs(Steps[i] - scale) < MathF.Abs(Steps[best] - scale)) best = i;
        return best;
    }

    /// <summary>A scale as asked for on the command line or read from a file, within what is drawn.</summary>
    public static float Clamp(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, Lowest, 1f) : 1f;
}
