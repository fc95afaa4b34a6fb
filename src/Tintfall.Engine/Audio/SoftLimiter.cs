namespace Tintfall.Engine;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter on interleaved stereo that keeps the signal under
/// <see cref="Ceiling"/>, between its samples as well (the peaks a converter rebuilds, <see cref="TruePeak"/>), so
/// that nothing clips on the way to the speakers. Below <see cref="Knee"/> it does nothing; above it the gain
/// eases down along a soft curve, starts falling a few milliseconds before a peak arrives (the output is delayed
/// by that much) and recovers smoothly afterwards, so a pile of sounds gets quieter instead of clipping.
/// </summary>
/// <remarks>
/// The gain for each sample is the lowest wanted gain over the look-ahead window (a running minimum), then
/// averaged over a window of the same length: every average that reaches a sample includes that sample's own
/// wanted gain among its minima, so the applied gain is never above it, and the steps are smooth ramps. A
/// sample's wanted gain is known only once the in-between values on both sides of it are, a few samples later;
/// the output waits for that too.
/// </remarks>
public sealed class SoftLimiter
{
    public const float Knee = 0.63f;     // −4 dBFS
    public const float Ceiling = 0.891f; // −1 dBTP

    private readonly int _window;
    private readonly float _releaseStep;
    // Ring of the input frames not yet sent out.
    private readonly float[] _delay;
    private readonly int _delayFrames;
    private TruePeak _left = new(), _right = new();
    private float _lastPeak;
    // Running minimum of the wanted gain: a queue of candidates, ascending from its head.
    private readonly float[] _minValue;
    private readonly long[] _minAt;
    private int _minHead, _minCount;
    // Running average of those minima.
    private readonly float[] _boxRing;
    private double _boxSum;
    private long _frame;
    private int _sinceResum;
    private float _released = 1f;

    public SoftLimiter(int sampleRate, float lookaheadSeconds = 0.003f, float releaseSeconds = 0.15f)
    {
        _window = Math.Max(2, (int)(lookaheadSeconds * sampleRate));
        _releaseStep = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _delayFrames = _window + TruePeak.Delay;
        _delay = new float[_delayFrames * 2];
        _minValue = new float[_window];
        _minAt = new long[_window];
        _boxRing = new float[_window];
        Array.Fill(_boxRing, 1f);
        _boxSum = _window;
    }

    /// <summary>How many frames late the output runs behind the input.</summary>
    public int Latency => _delayFrames - 1;

    /// <summary>Frames over which the gain glides down to meet a peak.</summary>
    public int LookAhead => _window;

    /// <summary>The lowest gain applied so far (1 = never touched).</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>The lowest gain applied in the last block processed.</summary>
    public float BlockLowestGain { get; private set; } = 1f;

    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        float blockLowest = 1f;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i], r = stereo[2 * i + 1];
            if (!float.IsFinite(l)) l = 0;
            if (!float.IsFinite(r)) r = 0;
            // The stretch between the sample TruePeak.Delay frames back and the next one; with the stretch
            // before it, everything around that sample.
            float between = MathF.Max(_left.Next(l), _right.Next(r));
            float wanted = Wanted(MathF.Max(between, _lastPeak));
            _lastPeak = between;

            // Drops at once, recovers along an exponential.
            _released = wanted < _released ? wanted : _released + (wanted - _released) * _releaseStep;
            float min = PushMin(_released);

            int box = (int)(_frame % _window);
            _boxSum += min - _boxRing[box];
            _boxRing[box] = min;
            float gain = (float)(_boxSum / _window);

            // The ring holds the frames not yet out; the one going out went in (ring length − 1) frames ago.
            int slot = (int)(_frame % _delayFrames);
            _delay[2 * slot] = l;
            _delay[2 * slot + 1] = r;
            int oldest = (int)((_frame + 1) % _delayFrames);
            if (gain < blockLowest) blockLowest = gain;
            stereo[2 * i] = Math.Clamp(_delay[2 * oldest] * gain, -Ceiling, Ceiling);
            stereo[2 * i + 1] = Math.Clamp(_delay[2 * oldest + 1] * gain, -Ceiling, Ceiling);
            _frame++;
        }
        BlockLowestGain = blockLowest;
        if (blockLowest < LowestGain) LowestGain = blockLowest;
        // The running sum drifts by a rounding error per frame at most; summing afresh now and then keeps it exact.
        _sinceResum += frames;
        if (_sinceResum >= 1 << 16)
        {
            _sinceResum = 0;
            double sum = 0;
            foreach (var g in _boxRing) sum += g;
            _boxSum = sum;
        }
    }

    /// <summary>The gain that brings a peak onto the soft curve: 1 below the knee, then towards the ceiling.</summary>
    private static float Wanted(float peak)
    {
        if (peak <= Knee) return 1f;
        const float room = Ceiling - Knee;
        float shaped = Knee + room * MathF.Tanh((peak - Knee) / room);
        return shaped / peak;
    }

    private float PushMin(float value)
    {
        // The head leaves once it falls out of the window (one frame leaves per frame at most).
        if (_minCount > 0 && _minAt[_minHead] <= _frame - _window)
        {
            _minHead = (_minHead + 1) % _window;
            _minCount--;
        }
        // Candidates no lower than the new value can never be the minimum again.
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % _window] >= value) _minCount--;
        int tail = (_minHead + _minCount) % _window;
        _minValue[tail] = value;
        _minAt[tail] = _frame;
        _minCount++;
        return _minValue[_minHead];
    }
}
