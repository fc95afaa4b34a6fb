namespace Tintfall.Engine.Tests;

public sealed class SoftLimiterTests
{
    [Fact]
    public void Below_the_knee_the_mix_passes_unchanged_only_delayed()
    {
        var limiter = new SoftLimiter(48000);
        var input = new float[4000];
        for (int i = 0; i < input.Length; i++) input[i] = 0.6f * MathF.Sin(i * 0.05f);
        var output = (float[])input.Clone();

        limiter.Process(output);

        for (int i = limiter.Latency * 2; i < output.Length; i++) Assert.Equal(input[i - limiter.Latency * 2], output[i]);
        Assert.Equal(1f, limiter.LowestGain);
    }

    [Fact]
    public void A_pile_of_loud_sounds_never_passes_full_scale()
    {
        var limiter = new SoftLimiter(48000);
        var random = new Random(7);
        var all = new List<float>();
        // Bursts up to 8 times full scale and a stray NaN, in blocks of any size as an audio device asks for them.
        for (int block = 0; block < 200; block++)
        {
            var buffer = new float[2 * random.Next(1, 700)];
            float level = random.Next(4) == 0 ? 8f : 1.5f * (float)random.NextDouble();
            for (int i = 0; i < buffer.Length / 2; i++)
            {
                float x = level * MathF.Sin((all.Count / 2 + i) * 0.06f);
                buffer[2 * i] = x;
                buffer[2 * i + 1] = -0.5f * x;
            }
            if (block == 50) buffer[0] = float.NaN;
            limiter.Process(buffer);
            all.AddRange(buffer);
        }

        Assert.All(all, x => Assert.InRange(x, -SoftLimiter.Ceiling, SoftLimiter.Ceiling));
        Assert.True(limiter.LowestGain < 0.2f);
    }

    [Theory]
    [InlineData(11025f, 0.785f, 1.3f)] // a quarter of the rate, samples falling either side of each crest
    [InlineData(15000f, 0.2f, 1.1f)]
    [InlineData(3000f, 0.5f, 4f)]
    public void Peaks_between_the_samples_stay_under_the_ceiling_too(float hz, float phase, float level)
    {
        var limiter = new SoftLimiter(44100);
        var mix = new float[2 * 20000];
        for (int i = 0; i < mix.Length / 2; i++)
        {
            float x = i > 4000 && i < 12000 ? level * MathF.Sin(2 * MathF.PI * hz * i / 44100 + phase) : 0.2f * MathF.Sin(i * 0.01f);
            mix[2 * i] = x;
            mix[2 * i + 1] = 0.5f * x;
        }
        float before = TruePeak.Of(mix, 2);

        limiter.Process(mix);

        Assert.True(before > SoftLimiter.Ceiling * 1.2f, $"the test tone peaks at only {before}");
        // Within a tenth of a dB: the meter is the limiter's own, and a short interpolator reads a little high.
        Assert.InRange(TruePeak.Of(mix, 2), 0.8f, SoftLimiter.Ceiling * 1.012f);
    }

    [Fact]
    public void A_sudden_loud_burst_is_turned_down_before_it_arrives_with_no_jump()
    {
        const float w = 0.06f;
        var limiter = new SoftLimiter(48000);
        // A quiet tone that turns twenty times louder at a zero crossing, then quiet again.
        int burstAt = (int)(MathF.PI * 40 / w), burstEnd = (int)(MathF.PI * 100 / w);
        var mix = new float[2 * 40000];
        for (int i = 0; i < mix.Length / 2; i++)
            mix[2 * i] = mix[2 * i + 1] = (i >= burstAt && i < burstEnd ? 6f : 0.3f) * MathF.Sin(i * w);

        var input = (float[])mix.Clone();
        limiter.Process(mix);

        // The gain applied to each sample (where the input is loud enough to tell) moves in a glide: never
        // more per sample than a full swing spread over the look-ahead.
        float loudest = 0, steepest = 0, last = float.NaN;
        for (int i = limiter.Latency; i < mix.Length / 2; i++)
        {
            loudest = MathF.Max(loudest, MathF.Abs(mix[2 * i]));
            float x = input[2 * (i - limiter.Latency)];
            float gain = MathF.Abs(x) > 0.1f ? mix[2 * i] / x : float.NaN;
            if (float.IsFinite(gain) && float.IsFinite(last)) steepest = MathF.Max(steepest, MathF.Abs(gain - last));
            last = gain;
        }
        Assert.True(steepest <= 1.01f / limiter.LookAhead, $"the gain jumped by {steepest}");
        Assert.InRange(loudest, 0.85f, SoftLimiter.Ceiling);
        // Well after the burst the quiet tone is back at its own level.
        Assert.Equal(0.3f, mix[(2 * 38000)..].Max(), 2);
    }
}
