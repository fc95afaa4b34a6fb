using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A small mono sample buffer with the handful of building blocks the sound effects are made of: oscillators
/// with pitch sweeps, noise, envelopes and one-pole filters. Everything is additive into the buffer so a sound
/// is a sum of simple layers.
/// </summary>
internal sealed class Voice
{
    public const int SampleRate = 44100;

    private uint _noiseState;

    public Voice(float seconds, uint seed)
    {
        Samples = new float[(int)(seconds * SampleRate)];
        _noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] Samples { get; }
    public int Length => Samples.Length;

    /// <summary>A uniform value in -1..1 from a fixed-seed xorshift, so every run builds the same clips.</summary>
    public float Noise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    public static int At(float seconds) => (int)(seconds * SampleRate);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> lasting <paramref name="duration"/> s whose pitch glides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by an attack ramp and an
    /// exponential decay.
    /// </summary>
    public void Tone(Wave wave, float start, float duration, float fromHz, float toHz, float gain,
        float attack = 0.004f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = At(start), n = Math.Min(At(duration), Length - s0);
        if (n <= 0) return;
        double phase = 0;
        // Pitch glide and decay are geometric, so both advance by one multiplication per sample.
        double hzNow = fromHz, glide = Math.Pow(toHz / (double)fromHz, 1.0 / n);
        float decayNow = 1f, decayStep = decay > 0 ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        float attackSamples = MathF.Max(1f, attack * SampleRate);
        for (int i = 0; i < n; i++)
        {
            double hz = hzNow;
            hzNow *= glide;
            if (vibratoDepth > 0) hz *= 1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * i / SampleRate);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float env = MathF.Min(1f, i / attackSamples) * decayNow;
            decayNow *= decayStep;
            // Every layer ends on its own short ramp so that layers never switch off mid-wave.
            env *= MathF.Min(1f, (n - i) / 96f);
            Samples[s0 + i] += gain * env * Oscillate(wave, (float)phase);
        }
    }

    /// <summary>A bell: a few inharmonic partials that die away faster the higher they are.</summary>
    public void Bell(float start, float duration, float hz, float gain)
    {
        Tone(Wave.Sine, start, duration, hz, hz, gain, 0.002f, duration * 0.35f);
        Tone(Wave.Sine, start, duration * 0.7f, hz * 2.01f, hz * 2.01f, gain * 0.45f, 0.002f, duration * 0.18f);
        Tone(Wave.Sine, start, duration * 0.5f, hz * 3.03f, hz * 3.03f, gain * 0.22f, 0.001f, duration * 0.10f);
        Tone(Wave.Sine, start, duration * 0.3f, hz * 5.4f, hz * 5.4f, gain * 0.10f, 0.001f, duration * 0.05f);
    }

    /// <summary>
    /// Adds noise through a resonant band-pass whose centre glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>; <paramref name="shape"/> gives the level over the burst (0..1 in, 0..1 out).
    /// </summary>
    public void NoiseSweep(float start, float duration, float fromHz, float toHz, float gain, float q, Func<float, float> shape)
    {
        int s0 = At(start), n = Math.Min(At(duration), Length - s0);
        if (n <= 0) return;
        float low = 0, band = 0, f = 0;
        double hz = fromHz, glide = Math.Pow(toHz / (double)fromHz, 1.0 / n);
        float damping = 1f / MathF.Max(0.5f, q);
        for (int i = 0; i < n; i++, hz *= glide)
        {
            float t = i / (float)n;
            // The centre moves slowly against the sample rate: refreshing the coefficient every 16 samples is inaudible.
            if ((i & 15) == 0) f = 2f * MathF.Sin(MathF.PI * MathF.Min((float)hz, SampleRate / 6f) / SampleRate);
            // Chamberlin state-variable filter: stable at these frequencies and cheap per sample.
            float high = Noise() - low - damping * band;
            band += f * high;
            low += f * band;
            Samples[s0 + i] += gain * shape(t) * band;
        }
    }

    /// <summary>Sparse, sharp pops at random moments: the crackle of fire and of sparks.</summary>
    public void Crackle(float start, float duration, float popsPerSecond, float gain, float popLength = 0.004f)
    {
        int s0 = At(start), n = Math.Min(At(duration), Length - s0);
        int popN = Math.Max(8, At(popLength));
        float chance = popsPerSecond / SampleRate;
        for (int i = 0; i < n - popN; i++)
        {
            if ((Noise() + 1f) * 0.5f >= chance) continue;
            float amp = gain * (0.4f + 0.6f * (Noise() + 1f) * 0.5f) * (1f - i / (float)n);
            float last = 0;
            for (int k = 0; k < popN; k++)
            {
                // A pop is a quickly dying burst of high-passed noise.
                float w = Noise();
                float hp = w - last;
                last = w;
                Samples[s0 + i + k] += amp * hp * MathF.Exp(-k * 6f / popN);
            }
            i += popN / 2;
        }
    }

    public void LowPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0;
        for (int i = 0; i < Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }

    /// <summary>Soft saturation: warms the layers together and tames stray peaks before normalising.</summary>
    public void Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) * norm;
    }

    /// <summary>
    /// Short fades at both ends (so the clip starts and stops at silence), then scaling to the loudness
    /// <paramref name="lufs"/>: clips are matched by how loud they sound, not by their highest sample.
    /// </summary>
    public float[] Finish(double lufs, float fadeIn = 0.002f, float fadeOut = 0.012f)
    {
        Fade(fadeIn, fadeOut);
        var loudness = Loudness.Mono(Samples, SampleRate);
        if (double.IsFinite(loudness)) Scale(Loudness.GainTo(loudness, lufs));
        return Samples;
    }

    /// <summary>Fades like <see cref="Finish"/>, then scales the highest sample to <paramref name="peak"/>.</summary>
    public float[] FinishAtPeak(float peak, float fadeIn = 0.002f, float fadeOut = 0.012f)
    {
        Fade(fadeIn, fadeOut);
        float max = 0;
        for (int i = 0; i < Length; i++) max = MathF.Max(max, MathF.Abs(Samples[i]));
        if (max > 0) Scale(peak / max);
        return Samples;
    }

    private void Fade(float fadeIn, float fadeOut)
    {
        int inN = Math.Max(1, At(fadeIn)), outN = Math.Max(1, At(fadeOut));
        for (int i = 0; i < inN && i < Length; i++) Samples[i] *= i / (float)inN;
        for (int i = 0; i < outN && i < Length; i++) Samples[Length - 1 - i] *= i / (float)outN;
    }

    private void Scale(float k)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= k;
    }

    private static float Oscillate(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2 * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        // A rounded square: the hollow tone of a square wave without the harshness of its hard edges.
        Wave.Square => MathF.Tanh(4f * MathF.Sin(2 * MathF.PI * phase)) * 0.8f,
        Wave.Saw => 2f * phase - 1f,
        _ => 0f,
    };
}

internal enum Wave { Sine, Triangle, Square, Saw }
