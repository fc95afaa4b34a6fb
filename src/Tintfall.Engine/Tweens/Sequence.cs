namespace Tintfall.Engine;

/// <summary>
/// A tween made of tweens, intervals and callbacks laid out on one timeline. Append places at the end of what
/// is there, Join at the start of the item placed last, Insert at a given time. A tween inside a sequence is
/// played by it (its own delay and loops still apply; loops for ever count as one round) and no longer by the
/// runner. A tween whose target is destroyed drops out quietly; the rest of the sequence plays on.
/// Sequences play linearly unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    private const double CallbackTolerance = 1e-5;

    private sealed class Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public double Start;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    private double _intervalEnd;
    private double _lastStart;

    internal Sequence() : base(0) => SetEase(Ease.Linear);

    /// <summary>Places <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(tween, Duration);

    /// <summary>Places <paramref name="tween"/> to start together with the item placed last.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Places <paramref name="tween"/> to start <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(tween, System.Math.Max(0, atSeconds));

    /// <summary>Adds a pause after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        double start = Duration;
        _lastStart = start;
        _intervalEnd = start + (float.IsNaN(seconds) || seconds < 0 ? 0 : seconds);
        Recompute();
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when play reaches the end of what is already in the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double start = System.Math.Max(0, atSeconds);
        _entries.Add(new Entry { Callback = callback, Start = start });
        _lastStart = start;
        Recompute();
        return this;
    }

    private Sequence Place(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null) throw new ArgumentException("The tween is already part of a sequence.", nameof(tween));
        for (Tween? t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, tween)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        tween.Parent = this;
        _entries.Add(new Entry { Tween = tween, Start = start });
        _lastStart = start;
        Recompute();
        return this;
    }

    private void Recompute()
    {
        double end = _intervalEnd;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            double itemEnd = e.Start + (e.Tween?.TotalDuration ?? 0);
            if (itemEnd > end) end = itemEnd;
        }
        Duration = (float)end;
    }

    /// <summary>Kills the tweens inside (at any depth) whose target matches; returns how many.</summary>
    internal int KillChildren(object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var child = _entries[i].Tween;
            if (child is null || !child.IsActive) continue;
            if (TweenRunner.Matches(child.Target, target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is Sequence s) killed += s.KillChildren(target, complete);
        }
        return killed;
    }

    // Settings of the tweens inside may have changed since they were placed.
    protected override void Begin() => RefreshDuration();

    internal override void RefreshDuration()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.RefreshDuration();
        Recompute();
    }

    protected override void Apply(float t, bool backwards)
    {
        double time = t >= 1f ? Duration : EaseFunctions.Evaluate(Ease, t) * (double)Duration;
        Drive(time, !backwards);
    }

    protected override void OnNewRound(int previousRound, int round)
    {
        bool previousBackwards = LoopType == LoopType.Yoyo && (previousRound & 1) == 1;
        Drive(previousBackwards ? 0 : Duration, !previousBackwards); // close the round that was left
        bool forward = LoopType == LoopType.Restart || (round & 1) == 0;
        if (forward) ResetEntries();
    }

    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        ResetEntries();
    }

    private void ResetEntries()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Fired = false;
            e.Tween?.ResetForReplay();
        }
    }

    private void Drive(double time, bool forward)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback is { } callback)
            {
                if (forward && !e.Fired && time >= e.Start - CallbackTolerance)
                {
                    e.Fired = true;
                    callback();
                }
                continue;
            }
            var child = e.Tween!;
            if (!child.IsActive) continue;
            if (child.TargetGone)
            {
                child.Kill();
                continue;
            }
            double local = time - e.Start;
            if (local < 0)
            {
                // Playing backwards past a tween's start puts it back at its start value once.
                if (!forward && child.HasBegun && child.Elapsed > 0) child.Goto(0);
                continue;
            }
            if (forward && child.IsComplete) continue;
            child.Goto(local);
        }
    }
}
