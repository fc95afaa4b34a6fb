namespace Tintfall.Engine;

/// <summary>
/// The peak of a signal between its samples, as a converter rebuilds it: the signal is upsampled four times with
/// a windowed-sinc interpolator and the loudest of the in-between values is taken with the samples themselves.
/// A tone near the top of the range can peak up to a few dB over its loudest sample.
/// </summary>
public struct TruePeak
{
    public const int Factor = 4;
    /// <summary>Input samples each in-between value is built from.</summary>
    public const int Taps = 12;
    /// <summary>How many samples late an in-between value is known: it needs half the taps after it.</summary>
    public const int Delay = Taps / 2;

    // Phase p (1..3) of the value at (centre + p / Factor) from the Taps samples around it, oldest first.
    private static readonly float[][] s_phases = BuildPhases();

    private readonly float[] _history;
    private int _at;

    public TruePeak() => _history = new float[2 * Taps];

    /// <summary>
    /// Takes the next sample and returns the loudest value (absolute) of the stretch from the sample
    /// <see cref="Delay"/> samples back to the one after it: that sample and the points between the two.
    /// </summary>
    public float Next(float x)
    {
        // Written twice so that the last Taps samples always stand in one run.
        _history[_at] = x;
        _history[_at + Taps] = x;
        _at = (_at + 1) % Taps;
        var window = _history.AsSpan(_at, Taps);
        float peak = MathF.Abs(window[Delay - 1]);
        for (int p = 1; p < Factor; p++)
        {
            var h = s_phases[p];
            float y = 0;
            for (int k = 0; k < Taps; k++) y += h[k] * window[k];
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }

    /// <summary>The true peak of a whole sound, mono or interleaved, as a level (1 = full scale).</summary>
    public static float Of(ReadOnlySpan<float> interleaved, int channels = 1)
    {
        float peak = 0;
        for (int c = 0; c < channels; c++)
        {
            var meter = new TruePeak();
            for (int i = c; i < interleaved.Length; i += channels) peak = MathF.Max(peak, meter.Next(interleaved[i]));
            // The last samples' in-between values come out as silence follows them.
            for (int i = 0; i < Taps; i++) peak = MathF.Max(peak, meter.Next(0));
        }
        return peak;
    }

    private static float[][] BuildPhases()
    {
        var phases = new float[Factor][];
        for (int p = 0; p < Factor; p++)
        {
            phases[p] = new float[Taps];
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                // Distance in samples from tap k to the point wanted, which lies p / Factor after sample Delay − 1.
                double t = k - (Delay - 1) - p / (double)Factor;
                double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                // A Hann-like window over the taps' span keeps the ripple of the short kernel low.
                double u = (t + Delay) / Taps;
                double window = u is > 0 and < 1 ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * u) : 0;
                phases[p][k] = (float)(sinc * window);
                sum += sinc * window;
            }
            // Unity gain for a steady level.
            for (int k = 0; k < Taps; k++) phases[p][k] = (float)(phases[p][k] / sum);
        }
        return phases;
    }
}
