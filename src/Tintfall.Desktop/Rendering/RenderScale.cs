namespace Tintfall.Desktop;

/// <summary>
/// How many of the window's pixels the world and the backdrop are drawn with, chosen from how long frames take to
/// make (the time spent before waiting for the next beat). Fed made-up frame times it behaves exactly as fed real
/// ones: it reads no clock.
/// <para>
/// A frame's time is taken as a part no scale changes (the interface, clearing and showing, and below full the pass
/// that brings the smaller picture up) plus a part that grows with the square of the scale (the world's and the
/// backdrop's pixels). A set of frames is judged by the time four in five of them stay within, so odd hitches do not
/// count.
/// </para>
/// <para>
/// A run of frames that use up most of the beat starts a descent. A short look at the lowest step tells whether
/// fewer pixels help at all; if they do not, the picture goes back to where it was and no descent starts again for a
/// while, longer each time. Otherwise the two points give both parts, and the control goes straight to the sharpest
/// step they leave room at and looks at it: it stays if its frames have room, else it goes on lower from what it has
/// just seen. So a descent costs a handful of late frames, not a few at every step.
/// </para>
/// <para>
/// The same parts say, frame by frame, whether the step above would have room; after a long run of frames that would,
/// it looks one step up, and stays only if the frames there keep the room aimed for. A step up that does not hold goes
/// straight back and makes the next try wait twice as long, so nothing flickers between two steps. After the longest
/// wait with room to spare it looks one step up whatever the parts say, so that parts measured under a load that has
/// since gone cannot keep the picture low.
/// </para>
/// </summary>
public sealed class RenderScaleControl
{
    public const float Lowest = 0.25f;

    /// <summary>The scales tried, sharpest first.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, 0.5f, 0.42f, 0.35f, 0.3f, Lowest];

    /// <summary>A frame busier than this share of its beat leaves too little room for the machine's hiccups.</summary>
    public const double HeavyShare = 0.85;
    /// <summary>The share of the beat a step is chosen to fill at most, leaving the rest for what varies.</summary>
    public const double TargetShare = 0.75;
    /// <summary>Frames looked at together to decide a step down, and how many heavy ones among them do.</summary>
    public const int DownWindow = 30;
    public const int DownAfter = 8;
    /// <summary>Frames with room for the step above (an odd one out allowed, see <see cref="OddOneOut"/>) before a first step up, and the longest that wait grows to.</summary>
    public const int UpAfter = 300;
    public const int LongestUpWait = 7200;
    /// <summary>In a run of frames with room, one frame in this many may be slower without ending the run.</summary>
    public const int OddOneOut = 20;
    /// <summary>A step down this soon after a step up shows that step up did not hold.</summary>
    public const int FailedWithin = 600;
    /// <summary>Frames a look at a step leaves out after moving there, and the frames it then times.</summary>
    public const int LookSkip = 4, LookFrames = 20;
    /// <summary>What a set of frames is judged by: the time this share of them stay within (odd hitches fall outside).</summary>
    public const double Share = 0.8;
    /// <summary>The lowest step helps when its typical frame is at least this much quicker; or, when even it misses the beat, this much.</summary>
    public const double MustSave = 0.95, MustSaveWhenLate = 0.75;
    /// <summary>Two steps whose squares are at least this far apart are far enough to tell the two parts of a frame apart.</summary>
    public const double FarApart = 0.1;
    /// <summary>Frames left out after the scene changes (a load's long frames and the new scene's first).</summary>
    public const int AfterSwitch = 20;

    private static readonly int Last = Steps.Length - 1;

    private enum Looking { No, Down, Up }

    private int _step, _kept;
    private long _frame, _ignoreBefore;
    private double _beat = 1.0 / 60;
    // Frames since the last move: the window for a step down, runs of frames with room, and the latest times.
    private int _seen, _heavy;
    private int _room, _noRoom, _quick, _slow;
    private long _stay;
    private readonly double[] _recent = new double[LookFrames], _sorted = new double[LookFrames];
    private int _recentCount, _recentNext;
    private int _upWait = UpAfter, _downWait = UpAfter;
    private long _steppedUpAt = long.MinValue, _noDownBefore;
    private int _climbedFrom = -1;

    // A look under way (at steps on the way down, or at the step just climbed to), where it began and that step's
    // time, the lowest step's time on the way down, and how many steps it has looked at.
    private Looking _looking;
    private int _from, _looked, _after;
    private double _fromBusy, _fromTypical, _lowBusy;

    // What a frame costs: fixed + perPixel * scale², less at full what the upscale costs (measured against the full
    // scale's frames when a descent from full has seen two steps far enough apart).
    private bool _modelled;
    private double _fixed, _perPixel, _upscale;

    /// <param name="start">The scale to start from (the last one chosen); snapped to the nearest step.</param>
    public RenderScaleControl(float start = 1f) => _step = _kept = Nearest(start);

    public float Scale => Steps[_step];

    /// <summary>The scale chosen to stay at: <see cref="Scale"/>, except while steps are being looked at.</summary>
    public float Kept => Steps[_kept];

    /// <summary>How many times the scale has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// The scene or the window's size is changing (call each frame of a load): its frames, and the next few, tell
    /// nothing about what comes. A look under way is dropped (the picture goes back to the scale kept), and so is any
    /// wait earned before trying to step down again. True when the scale changed.
    /// </summary>
    public bool SceneChanging()
    {
        _ignoreBefore = _frame + AfterSwitch + 1;
        _noDownBefore = 0;
        if (_looking == Looking.No) return false;
        _looking = Looking.No;
        return MoveTo(_kept);
    }

    /// <summary>
    /// A card lies over the world this frame (call each frame it shows): what such a frame costs is the card's, which
    /// fewer pixels of the world behind it cannot buy back, so it and the next few are left out, and a look under way
    /// is dropped. Unlike a scene switch, the wait before trying to step down again is kept, so cards coming and
    /// going (a level's end, every level) do not set off a look each time. True when the scale changed.
    /// </summary>
    public bool Overlaid()
    {
        _ignoreBefore = Math.Max(_ignoreBefore, _frame + AfterSwitch + 1);
        if (_looking == Looking.No) return false;
        _looking = Looking.No;
        return MoveTo(_kept);
    }

    /// <summary>Notes one frame; true when the scale changed.</summary>
    /// <param name="busySeconds">How long the frame took to make, not counting the wait for its beat.</param>
    /// <param name="beatSeconds">The time one frame has at the aimed-for rate.</param>
    public bool Observe(double busySeconds, double beatSeconds)
    {
        if (!double.IsFinite(busySeconds) || busySeconds < 0 || !(beatSeconds > 0)) return false;
        _frame++;
        _beat = beatSeconds;
        if (_frame < _ignoreBefore) return false;
        if (_looking != Looking.No) return Look(busySeconds);

        _recent[_recentNext] = busySeconds;
        _recentNext = (_recentNext + 1) % LookFrames;
        _recentCount = Math.Min(LookFrames, _recentCount + 1);
        _stay++;
        _seen++;
        if (busySeconds > beatSeconds * HeavyShare) _heavy++;
        Run(busySeconds <= beatSeconds * TargetShare, ref _quick, ref _slow);
        if (_step > 0) Run(RoomAbove(busySeconds) <= beatSeconds * TargetShare, ref _room, ref _noRoom);

        // A long run of quick frames: whatever made fewer pixels useless is gone.
        if (_quick + _slow >= UpAfter) _downWait = UpAfter;
        if (_heavy >= DownAfter && _step < Last && _frame >= _noDownBefore) return StepDown();
        if (_seen >= DownWindow) _seen = _heavy = 0;
        // A long stay at one scale shows the load has settled: the short waits again.
        if (_stay > LongestUpWait) _upWait = UpAfter;
        // Up when the step above would have room; and, after the longest wait with room to spare here, one look
        // up whatever the parts say, as what they were measured on may have gone.
        if (_step > 0 && (_room + _noRoom >= _upWait || _quick + _slow >= LongestUpWait))
        {
            _steppedUpAt = _frame;
            _climbedFrom = _step;
            _looking = Looking.Up;
            return MoveTo(_step - 1);
        }
        return false;
    }

    /// <summary>Counts a run of frames that meet a mark, one in <see cref="OddOneOut"/> allowed to miss it.</summary>
    private static void Run(bool meets, ref int met, ref int missed)
    {
        if (meets) met++;
        else if (++missed * OddOneOut > met + missed) met = missed = 0;
    }

    /// <summary>What this frame would have taken at the step above.</summary>
    private double RoomAbove(double busy)
    {
        double s = Steps[_step], up = Steps[_step - 1];
        // The world's pixels cannot have cost more than the whole frame.
        double most = busy * (up * up) / (s * s);
        if (!_modelled) return most;
        // That holds for full too unless full has been seen to cost more than the smaller pictures' parts say.
        if (_step == 1 && _upscale < 0) most -= _upscale;
        double here = Model(_step), there = Model(_step - 1);
        if (!(here > 0) || !(there > 0)) return most;
        // A frame quicker than the parts say was made under a lighter load than they were measured on: both
        // parts are taken to have shrunk alike. A slower one carries something no scale changes.
        double guess = busy < here ? busy * there / here : busy + there - here;
        return Math.Min(most, guess);
    }

    private double Model(int step) =>
        _fixed + _perPixel * Steps[step] * Steps[step] - (step == 0 ? _upscale : 0);

    private bool StepDown()
    {
        if (_frame - _steppedUpAt <= FailedWithin && _climbedFrom == _step + 1) return ClimbFailed();
        _steppedUpAt = long.MinValue;
        _from = _step;
        _fromBusy = Judge();
        _fromTypical = Typical();
        _looked = 0;
        _looking = Looking.Down;
        return MoveTo(Last);
    }

    /// <summary>The step just climbed to did not hold: back to the one below it, and a longer wait before the next try.</summary>
    private bool ClimbFailed()
    {
        _looking = Looking.No;
        _upWait = Math.Min(LongestUpWait, _upWait * 2);
        _steppedUpAt = long.MinValue;
        return MoveTo(_climbedFrom);
    }

    /// <summary>A frame of a look at one step.</summary>
    private bool Look(double busy)
    {
        if (++_after <= LookSkip) return false;
        _recent[_recentCount++] = busy;
        if (_recentCount < LookFrames) return false;
        double seen = Judge();
        if (_looking == Looking.Up)
        {
            if (seen > _beat * TargetShare) return ClimbFailed();
            return Keep();
        }
        _looked++;
        if (_looked == 1)
        {
            _lowBusy = seen;
            // Whether frames got quicker is asked of the typical frame: a few slow ones say more about the moment
            // than about the scale.
            double typical = Typical();
            bool helps = typical <= _fromTypical * (typical < _beat ? MustSave : MustSaveWhenLate);
            if (!helps)
            {
                // The time goes on something no scale changes (a busy machine, the interface): fewer pixels buy
                // nothing but a softer picture. Back to where it began, and no new descent for a while.
                _looking = Looking.No;
                _noDownBefore = _frame + _downWait;
                _downWait = Math.Min(LongestUpWait, _downWait * 2);
                return MoveTo(_from);
            }
            // Full draws without the upscale: seen as a step below it, its frames would have taken that much more.
            Fit(Steps[_from], _fromBusy + (_from == 0 && _modelled ? _upscale : 0), seen);
            return Next(_from);
        }
        bool fits = seen <= _beat * HeavyShare;
        if (Steps[_step] * Steps[_step] - Lowest * Lowest >= FarApart)
        {
            Fit(Steps[_step], seen, _lowBusy);
            if (_from == 0) _upscale = _fixed + _perPixel - _fromBusy;
        }
        else if (!fits) Fit(Steps[_step], seen, _lowBusy);
        return fits ? Keep() : Next(_step);
    }

    /// <summary>To the sharpest step below <paramref name="above"/> the parts leave room at, to look at it; or to stay at the lowest.</summary>
    private bool Next(int above)
    {
        for (int i = above + 1; i < Last; i++)
            if (Model(i) <= _beat * TargetShare) return MoveTo(i);
        // None of them: the lowest, which was seen to carry the load, not the step just seen too slow.
        bool moved = MoveTo(Last);
        Keep();
        return moved;
    }

    private bool Keep()
    {
        _looking = Looking.No;
        _kept = _step;
        ResetRuns();
        return false;
    }

    /// <summary>The two parts of a frame from its time at a scale and at the lowest step.</summary>
    private void Fit(float scale, double busy, double lowBusy)
    {
        double spread = scale * scale - Lowest * Lowest;
        _perPixel = spread > 0 ? Math.Max(0, (busy - lowBusy) / spread) : 0;
        _fixed = Math.Max(0, lowBusy - _perPixel * Lowest * Lowest);
        _modelled = true;
    }

    /// <summary>The time <see cref="Share"/> of the frames timed since the last move stayed within.</summary>
    private double Judge()
    {
        if (_recentCount == 0) return 0;
        Array.Copy(_recent, _sorted, _recentCount);
        Array.Sort(_sorted, 0, _recentCount);
        return _sorted[Math.Min(_recentCount - 1, (int)(_recentCount * Share))];
    }

    /// <summary>The mean time of the frames timed since the last move, leaving out the slowest tenth (after <see cref="Judge"/>).</summary>
    private double Typical()
    {
        int count = Math.Max(1, _recentCount - _recentCount / 10);
        double sum = 0;
        for (int i = 0; i < count; i++) sum += _sorted[i];
        return sum / count;
    }

    private bool MoveTo(int step)
    {
        bool moved = step != _step;
        _step = step;
        if (_looking == Looking.No) _kept = step;
        ResetRuns();
        _stay = 0;
        if (moved) Changes++;
        return moved;
    }

    private void ResetRuns()
    {
        _seen = _heavy = _room = _noRoom = _quick = _slow = 0;
        _recentCount = _recentNext = 0;
        _after = 0;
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
