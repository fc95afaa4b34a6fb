namespace Tintfall.Engine;

/// <summary>
/// Programme loudness in LUFS as broadcasters measure it: K-weighting (a high shelf for the head's boost of the
/// upper range, then a low cut), mean square over 400 ms blocks stepped by 100 ms, and the absolute (−70 LUFS)
/// and relative (−10 LU) gates. A sound shorter than one block is measured as one block with silence after it,
/// the momentary loudness a meter shows for it.
/// </summary>
public static class Loudness
{
    public const double Silence = -70.0;

    /// <summary>Loudness of a mono sound played on one channel.</summary>
    public static double Mono(ReadOnlySpan<float> samples, int sampleRate) => Measure(samples, 1, sampleRate);

    /// <summary>Loudness of interleaved stereo; both channels weigh the same.</summary>
    public static double Stereo(ReadOnlySpan<float> interleaved, int sampleRate) => Measure(interleaved, 2, sampleRate);

    /// <summary>The gain (a factor) that brings a sound of <paramref name="lufs"/> to <paramref name="target"/>.</summary>
    public static float GainTo(double lufs, double target) => (float)Math.Pow(10, (target - lufs) / 20);

    private static double Measure(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        int frames = interleaved.Length / channels;
        if (frames == 0) return double.NegativeInfinity;
        // Squared K-weighted samples summed over the channels, frame by frame.
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var weighting = new KWeighting(sampleRate);
            for (int i = 0; i < frames; i++)
            {
                double y = weighting.Next(interleaved[i * channels + c]);
                power[i] += y * y;
            }
        }

        int block = (int)(0.4 * sampleRate), step = (int)(0.1 * sampleRate);
        if (frames <= block) return ToLufs(Mean(power, 0, frames) * frames / block);

        var blocks = new List<double>();
        for (int start = 0; start + block <= frames; start += step) blocks.Add(Mean(power, start, block));
        double absolute = FromLufs(Silence);
        double ungated = GatedMean(blocks, absolute);
        if (double.IsNaN(ungated)) return double.NegativeInfinity;
        double relative = ungated * 0.1;
        double gated = GatedMean(blocks, Math.Max(absolute, relative));
        return double.IsNaN(gated) ? double.NegativeInfinity : ToLufs(gated);
    }

    private static double Mean(double[] power, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += power[i];
        return sum / count;
    }

    private static double GatedMean(List<double> blocks, double threshold)
    {
        double sum = 0;
        int n = 0;
        foreach (var z in blocks)
        {
            if (z <= threshold) continue;
            sum += z;
            n++;
        }
        return n == 0 ? double.NaN : sum / n;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);
    private static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>The two K-weighting biquads, their coefficients worked out for any sample rate.</summary>
    private struct KWeighting
    {
        private Biquad _shelf, _lowCut;

        public KWeighting(int sampleRate)
        {
            {
                const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
                double k = Math.Tan(Math.PI * f0 / sampleRate);
                double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
                double a0 = 1 + k / q + k * k;
                _shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                    2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            }
            {
                const double f0 = 38.13547087602444, q = 0.5003270373238773;
                double k = Math.Tan(Math.PI * f0 / sampleRate);
                double a0 = 1 + k / q + k * k;
                _lowCut = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            }
        }

        public double Next(double x) => _lowCut.Next(_shelf.Next(x));
    }
}
