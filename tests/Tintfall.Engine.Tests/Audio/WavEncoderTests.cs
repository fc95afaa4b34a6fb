/*
 * Reads the header fields and samples that WavEncoder.Encode writes back at their byte offsets,
 * for one mono and one stereo clip.
 */
using System.Buffers.Binary;

namespace Tintfall.Engine.Tests;

public sealed class WavEncoderTests
{
    [Fact]
    public void A_clip_becomes_a_mono_16_bit_wav_with_clamped_samples()
    {
        float[] samples = [0f, 1f, -1f, 2.5f, -7f, float.NaN, 0.5f];
        var wav = WavEncoder.Encode(samples, 22050);
        // Six values make three whole stereo frames. Two channels of 2 bytes give 4 bytes per
        // frame, hence 44100 * 4 = 176400 bytes per second.
        var stereo = WavEncoder.Encode(samples[..6], 44100, channels: 2);
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(stereo.AsSpan(22)));
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(stereo.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(stereo.AsSpan(32)));

        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavEncoder.HeaderSize + i * 2));
        // Loud values clamp to ±32767, so -32768 is not expected even for -7, and NaN becomes 0.
        // 0.5 * 32767 is 16383.5, so the expected 16384 needs rounding; truncation would give
        // 16383.
        Assert.Equal(new[] { 0, 32767, -32767, 32767, -32767, 0, 16384 }, Enumerable.Range(0, samples.Length).Select(i => (int)At(i)));
    }

}
