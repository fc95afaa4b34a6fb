using System.Numerics;

namespace Tintfall.Engine;

/// <summary>Tweens a value read and written through delegates, from its value when the tween begins to an end value.</summary>
internal abstract class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _end;
    private T _start = default!;

    protected ValueTween(Func<T> get, Action<T> set, T end, float duration) : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = end;
    }

    protected override void Begin() => _start = _get();

    protected override void Apply(float t, bool backwards)
    {
        // Curves end exactly at 0 and 1; writing the stored ends there keeps the final value free of rounding.
        float eased = EaseFunctions.Evaluate(Ease, t);
        if (t >= 1f) _set(_end);
        else if (t <= 0f) _set(_start);
        else _set(Interpolate(_start, _end, eased));
    }

    /// <summary>Unclamped, so that a curve that overshoots (InBack backs off below its start) is followed as it is.</summary>
    protected abstract T Interpolate(T from, T to, float t);
}

internal sealed class FloatTween(Func<float> get, Action<float> set, float end, float duration)
    : ValueTween<float>(get, set, end, duration)
{
    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}

internal sealed class Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    : ValueTween<Vector3>(get, set, end, duration)
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}
