using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Tintfall.Engine;

/// <summary>
/// Plays the tweens of one scene, once a frame in the loop's tweens-and-timers phase, in the order they were
/// created. A tween created before that phase plays the current frame's time already; one created inside it
/// (say, by a completion callback) starts with the next frame. A tween that throws is killed, and its exception
/// goes to the engine's one fault handler as a timer's does.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly ILogger _log;
    private readonly EngineFaults? _faults;
    private bool _ticking;

    public TweenRunner(GameTime time, ILogger? log = null, EngineFaults? faults = null)
    {
        Time = time;
        _log = log ?? NullLogger.Instance;
        _faults = faults;
    }

    public GameTime Time { get; }

    /// <summary>Tweens played by this runner (not counting those inside sequences) that are still active.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsRoot(_tweens[i])) n++;
            for (int i = 0; i < _added.Count; i++) if (IsRoot(_added[i])) n++;
            return n;
        }
    }

    public Tween To(Func<float> get, Action<float> set, float end, float duration) => Add(new FloatTween(get, set, end, duration));
    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => Add(new Vector3Tween(get, set, end, duration));

    /// <summary>An empty sequence; fill it before the next tweens phase.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (a scene object also matches tweens of its
    /// transform), inside sequences too. With <paramref name="complete"/> they jump to their end first.
    /// </summary>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = KillIn(_tweens, target, complete);
        killed += KillIn(_added, target, complete);
        return killed;
    }

    /// <summary>Kills every tween without completing it; called when the scene unloads.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        foreach (var t in _added) t.Kill();
        _tweens.Clear();
        _added.Clear();
    }

    /// <param name="onlyUnscaled">For a paused scene: its game-time tweens wait where they are, not even beginning.</param>
    public void Tick(bool onlyUnscaled = false)
    {
        _ticking = true;
        try
        {
            float scaled = Time.DeltaTime;
            float real = Time.UnscaledDeltaTime;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!IsRoot(t)) continue;
                if (t.TargetGone)
                {
                    t.Kill();
                    continue;
                }
                if (onlyUnscaled && !t.IsUnscaled) continue;
                try { t.Advance(t.IsUnscaled ? real : scaled); }
                catch (Exception e)
                {
                    t.Kill();
                    if (_faults is not null) _faults.Report(e, "A tween");
                    else _log.LogError(e, "A tween failed and was killed");
                }
            }
        }
        finally
        {
            _ticking = false;
        }

        int write = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsRoot(t)) _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    internal static bool Matches(object? tweenTarget, object target) =>
        tweenTarget is not null &&
        (ReferenceEquals(tweenTarget, target) || (target is SceneObject o && tweenTarget is Transform tr && ReferenceEquals(tr.SceneObject, o)));

    private static bool IsRoot(Tween t) => t.IsActive && t.Parent is null;

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int killed = 0;
        // Completing a tween runs callbacks that may create tweens; index so that the list may grow meanwhile.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsRoot(t)) continue;
            if (Matches(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
            else if (t is Sequence s) killed += s.KillChildren(target, complete);
        }
        return killed;
    }

    private T Add<T>(T tween) where T : Tween
    {
        (_ticking ? _added : _tweens).Add(tween);
        return tween;
    }
}
