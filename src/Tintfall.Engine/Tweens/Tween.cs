namespace Tintfall.Engine;

/// <summary>
/// Something that changes over time: a value tween or a <see cref="Sequence"/>. A tween starts playing in the
/// next tweens-and-timers phase of the loop (after its delay) and takes its start value when it begins, so a
/// tween placed later in a sequence starts from wherever the earlier ones left things. Settings return the
/// tween itself so that calls can be chained; change them before the tween begins.
/// </summary>
public abstract class Tween
{
    // Float frame lengths rarely sum to a duration exactly; this much short of the end counts as the end.
    private const double EndTolerance = 1e-5;

    private Action? _onComplete;
    private double _position;
    private bool _began;
    private bool _updating;
    private int _pendingKill; // 0 none, 1 kill, 2 kill and complete; asked for while this tween was updating
    private int _loop = -1;

    internal Sequence? Parent;

    protected Tween(float duration) => Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;

    /// <summary>Length of one round, without the delay.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsUnscaled { get; private set; }
    /// <summary>Rounds to play; -1 plays for ever (once, inside a sequence).</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public object? Target { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Time played so far, delay included.</summary>
    public float Elapsed => (float)_position;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        return this;
    }

    /// <summary>Plays on real time, ignoring the time scale (a tween inside a sequence follows the sequence).</summary>
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : System.Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>The object this tween animates: <see cref="TweenRunner.Kill"/> finds it by this, and a destroyed
    /// component, scene object or transform ends it quietly.</summary>
    public Tween SetTarget(object target) { Target = target; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion
    /// callbacks; without, it stays where it is and no callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (_updating)
        {
            _pendingKill = System.Math.Max(_pendingKill, complete ? 2 : 1);
            return;
        }
        // A tween whose target is gone dies quietly even when asked to complete.
        if (complete && !IsComplete && !TargetGone) JumpToEnd();
        IsActive = false;
    }

    internal int EffectiveLoops => Loops < 0 && Parent is not null ? 1 : Loops;

    /// <summary>Delay plus every round; infinite for a root tween that loops for ever.</summary>
    internal double TotalDuration =>
        EffectiveLoops < 0 ? double.PositiveInfinity : Delay + (double)Duration * EffectiveLoops;

    internal bool HasBegun => _began;

    internal bool TargetGone => Target switch
    {
        null => false,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Plays the tween forward by <paramref name="delta"/> seconds.</summary>
    internal void Advance(double delta) => Goto(_position + delta);

    /// <summary>Sets the tween to a point of its timeline (delay included) and applies its value there.</summary>
    /// <returns>Whether the tween has reached its end.</returns>
    internal bool Goto(double position)
    {
        if (!IsActive) return true;
        if (position < 0) position = 0;
        _position = position;
        if (!_began)
        {
            if (position < Delay) return false;
            _began = true;
            _updating = true;
            try { Begin(); }
            finally { _updating = false; }
        }

        double local = System.Math.Max(0, position - Delay);
        int loops = EffectiveLoops;
        bool done = false;
        int loop;
        double fraction;
        if (loops >= 0 && local >= (double)Duration * loops - EndTolerance)
        {
            done = true;
            loop = loops - 1;
            fraction = 1;
        }
        else if (Duration <= 0)
        {
            loop = 0;
            fraction = 1;
        }
        else
        {
            if (loops < 0 && local >= 2.0 * Duration)
            {
                // Endless loops: drop whole back-and-forth pairs so the position never outgrows float precision.
                double pair = 2.0 * Duration;
                double drop = System.Math.Floor(local / pair) * pair;
                local -= drop;
                _position -= drop;
            }
            loop = (int)(local / Duration);
            fraction = (local - loop * (double)Duration) / Duration;
            if (fraction > 1) fraction = 1;
        }
        if (loops < 0) loop &= 1; // only the direction matters for endless loops

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        _updating = true;
        try
        {
            if (loop != _loop)
            {
                int previous = _loop;
                _loop = loop;
                if (previous >= 0) OnNewRound(previous, loop);
            }
            Apply((float)(backwards ? 1 - fraction : fraction), backwards);
            if (done && !IsComplete)
            {
                IsComplete = true;
                if (Parent is null) IsActive = false;
                _onComplete?.Invoke();
            }
        }
        finally
        {
            _updating = false;
        }

        if (_pendingKill != 0)
        {
            bool complete = _pendingKill == 2;
            _pendingKill = 0;
            if (IsActive) Kill(complete);
        }
        return done;
    }

    /// <summary>Makes a tween inside a looping sequence playable again for the sequence's next round.</summary>
    internal virtual void ResetForReplay()
    {
        IsComplete = false;
        _loop = -1;
        _position = 0;
    }

    private void JumpToEnd()
    {
        // An endless tween ends at the close of one forward round.
        if (Loops < 0) Loops = 1;
        RefreshDuration();
        Goto(TotalDuration);
    }

    /// <summary>Takes the start values; called once, when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Applies the tween at linear progress <paramref name="t"/> (0..1) of the current round.</summary>
    protected abstract void Apply(float t, bool backwards);

    /// <summary>Brings <see cref="Duration"/> up to date with anything it is made of.</summary>
    internal virtual void RefreshDuration() { }

    /// <summary>Called when play moves from one round of the loops to another.</summary>
    protected virtual void OnNewRound(int previousRound, int round) { }
}
