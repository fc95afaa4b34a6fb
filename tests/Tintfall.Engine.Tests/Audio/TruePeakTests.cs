namespace Tintfall.Engine.Tests;

public sealed class TruePeakTests
{
    [Theory]
    [InlineData(1000f, 0.3f, 1f, 1f)]       // slow enough that a sample lands on every crest
    [InlineData(11025f, 0.785f, 0.707f, 1f)] // a quarter of the rate: samples either side of each crest
    [InlineData(14700f, 0f, 0.866f, 1f)]     // a third of the rate: two samples at ±0.866 and one at zero
    public void The_peak_between_samples_is_found_within_a_tenth_of_a_db(float hz, float phase, float samplePeak, float truePeak)
    {
        var tone = new float[4000];
        // Faded in and out: a tone cut off mid-swing rings past its own level once rebuilt, as it would in a converter.
        for (int i = 0; i < tone.Length; i++)
            tone[i] = MathF.Min(1f, MathF.Min(i, tone.Length - 1 - i) / 300f) * MathF.Sin(2 * MathF.PI * hz * i / 44100 + phase);

        Assert.Equal(samplePeak, tone.Max(MathF.Abs), 2);
        Assert.InRange(TruePeak.Of(tone), truePeak * 0.989f, truePeak * 1.012f);
    }

    [Fact]
    public void Each_channel_is_read_on_its_own()
    {
        // A click on the right only: read together as one channel, its neighbours would blur it.
        var stereo = new float[2 * 100];
        stereo[2 * 50 + 1] = 0.5f;
        stereo[2 * 51] = -0.25f;

        Assert.Equal(0.5f, TruePeak.Of(stereo, 2), 3);
    }
}
