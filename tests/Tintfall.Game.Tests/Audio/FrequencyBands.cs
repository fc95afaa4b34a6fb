/*
 * Measures the tone colour of a sound so that tests can compare clips. Both measures cut the
 * samples into half-overlapping frames, fade each frame at its ends, transform it with Fft and add
 * up the power per frequency. BandShares keeps 16 bands, which Similarity then compares between
 * two sounds; ShareAbove reduces the spectrum to one number.
 */
using System.Numerics;

namespace Tintfall.Tests;

/// <summary>A coarse fingerprint of a sound: its share of power in log-spaced bands, from 60 Hz to 12 kHz.</summary>
internal static class FrequencyBands
{
    /// <summary>
    /// Must be a power of two, as Fft halves and doubles its way through the buffer.
    /// </summary>
    private const int Frame = 1024;
    public const int Bands = 16;

    public static double[] BandShares(float[] samples, int sampleRate)
    {
        var acc = new double[Bands];
        var buf = new Complex[Frame];
        for (int start = 0; start + Frame <= samples.Length; start += Frame / 2)
        {
            // A Hann window brings the frame's ends to zero, so that cutting the sound there does
            // not smear power over the other frequencies.
            for (int i = 0; i < Frame; i++)
                buf[i] = samples[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Frame - 1)));
            Fft(buf);
            // Bin 0 is the constant offset, and for real samples the upper half mirrors the lower,
            // so both are left out.
            for (int k = 1; k < Frame / 2; k++)
            {
                double hz = k * sampleRate / (double)Frame;
                if (hz < 60 || hz >= 12000) continue;
                // Equal ratios get equal bands: 1000 Hz gives ln(16.67) / ln(200) × 16 ≈ 8.5, band
                // 8. The range check above keeps the index within 0..15.
                int band = (int)(Math.Log(hz / 60) / Math.Log(12000 / 60.0) * Bands);
                acc[band] += buf[k].Magnitude * buf[k].Magnitude;
            }
        }
        double sum = acc.Sum();
        // Dividing by the sum removes loudness and length, leaving just the proportions.
        for (int i = 0; i < Bands; i++) acc[i] /= sum;
        return acc;
    }

    /// <summary>The share of the energy above <paramref name="hz"/>, over the whole spectrum.</summary>
    public static double ShareAbove(float[] samples, int sampleRate, double hz)
    {
        double above = 0, total = 0;
        var buf = new Complex[Frame];
        for (int start = 0; start + Frame <= samples.Length; start += Frame / 2)
        {
            for (int i = 0; i < Frame; i++)
                buf[i] = samples[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Frame - 1)));
            Fft(buf);
            for (int k = 1; k < Frame / 2; k++)
            {
                double energy = buf[k].Magnitude * buf[k].Magnitude;
                total += energy;
                if (k * sampleRate / (double)Frame >= hz) above += energy;
            }
        }
        // Silence, or a sound shorter than one frame, has no energy to share and gives 0.
        return total > 0 ? above / total : 0;
    }

    /// <summary>
    /// The cosine of the angle between two fingerprints: 1 for equal proportions, 0 when they share
    /// no band. Both arrays must have the same length.
    /// </summary>
    public static double Similarity(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            na += a[i] * a[i];
            nb += b[i] * b[i];
        }
        return dot / Math.Sqrt(na * nb);
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the values in bit-reversed order, with j counting from the top bit down. For n = 8,
        // i = 1 gives j = 4 and they swap; at i = 4, j is 1, and the i < j test stops them
        // swapping back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into one of length len, until a single
        // one spans the array. The result replaces the input in place.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wn = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
