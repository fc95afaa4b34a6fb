namespace Tintfall.Engine.Tests;

public sealed class LoudnessTests
{
    private static float[] Sine(float hz, float amplitude, float seconds, int rate, int channels = 1)
    {
        var s = new float[(int)(seconds * rate) * channels];
        for (int i = 0; i < s.Length / channels; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return s;
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    public void A_full_scale_1_kHz_tone_on_one_channel_reads_minus_3_LUFS_at_any_rate(int rate)
    {
        Assert.Equal(-3.01, Loudness.Mono(Sine(997, 1f, 3f, rate), rate), 1);
        // The same tone on both channels is 3 dB louder; a tone 20 dB down reads 20 LU less.
        Assert.Equal(0.0, Loudness.Stereo(Sine(997, 1f, 3f, rate, 2), rate), 1);
        Assert.Equal(-23.01, Loudness.Mono(Sine(997, 0.1f, 3f, rate), rate), 1);
    }

    [Fact]
    public void K_weighting_lifts_the_highs_and_cuts_the_deep_lows()
    {
        const int rate = 44100;
        double mid = Loudness.Mono(Sine(997, 0.5f, 2f, rate), rate);
        Assert.InRange(Loudness.Mono(Sine(8000, 0.5f, 2f, rate), rate) - mid, 3.0, 4.5);
        Assert.True(Loudness.Mono(Sine(20, 0.5f, 2f, rate), rate) < mid - 10);
    }

    [Fact]
    public void Silence_between_sounds_is_gated_out_and_a_short_sound_counts_as_one_block()
    {
        const int rate = 44100;
        var tone = Sine(997, 0.5f, 2f, rate);
        var withGap = new float[tone.Length * 3];
        tone.CopyTo(withGap, 0);
        tone.CopyTo(withGap, tone.Length * 2);
        // Averaged with the silence it would read 4.8 LU lower; gated, only the blocks that straddle an edge of the
        // gap still count, a little quieter than the tone.
        Assert.InRange(Loudness.Mono(withGap, rate) - Loudness.Mono(tone, rate), -0.5, 0);

        // A 100 ms beep fills a quarter of a block: 6 dB under the same tone held.
        var beep = Sine(997, 0.5f, 0.1f, rate);
        Assert.Equal(Loudness.Mono(tone, rate) - 6.02, Loudness.Mono(beep, rate), 1);
        Assert.Equal(double.NegativeInfinity, Loudness.Mono(new float[rate], rate));
    }
}
