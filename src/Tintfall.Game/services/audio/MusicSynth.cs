using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A small stereo studio for the music loops: a handful of instruments played note by note onto a dry bus and a
/// reverb send, a ping-pong echo, and a finish that folds the ringing tail back over the start so the loop
/// repeats without a seam. Times are in beats of the loop's tempo.
/// </summary>
internal sealed class MusicSynth
{
    private const int Rate = Mixer.SampleRate;
    private const float TailSeconds = 3f;

    private readonly float _beat;
    private readonly int _loopFrames;
    // The dry mix, and mono sends to the reverb and to the echo; the two effects give them their width back.
    private readonly float[] _dryL, _dryR, _send, _echo;
    // One note at a time is rendered here before it is placed; reused so a loop of hundreds of notes makes no garbage.
    private float[] _scratch = new float[Rate * 4];
    private uint _noise;

    public MusicSynth(float bpm, int bars, uint seed)
    {
        _beat = 60f / bpm;
        _loopFrames = (int)MathF.Round(bars * 4 * _beat * Rate);
        int frames = _loopFrames + (int)(TailSeconds * Rate);
        _dryL = new float[frames];
        _dryR = new float[frames];
        _send = new float[frames];
        _echo = new float[frames];
        _noise = seed == 0 ? 1u : seed;
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A warm pad: two soft, slightly detuned saws under a low-pass, swelling in and fading out.</summary>
    public void Pad(float beat, float beats, int midi, float gain, float pan, float reverb = 0.5f)
    {
        float hz = Hz(midi);
        int n = Frames(beats * _beat + 0.9f);
        var tone = Note(n);
        double p1 = Random01(), p2 = Random01();
        float low = 0, band = 0;
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(2000f, hz * 4f) / Rate);
        float hold = beats * _beat;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            p1 += hz * 1.0035 / Rate; p1 -= Math.Floor(p1);
            p2 += hz * 0.9965 / Rate; p2 -= Math.Floor(p2);
            float x = 0.5f * (Saw(p1, hz * 1.0035f) + Saw(p2, hz * 0.9965f)) + 0.3f * MathF.Sin(2 * MathF.PI * (float)p1);
            float high = x - low - 0.9f * band;
            band += f * high;
            low += f * band;
            float env = MathF.Min(1f, t / 0.45f) * (t < hold ? 1f : MathF.Exp(-(t - hold) / 0.3f));
            tone[i] = low * env;
        }
        Place(tone, beat, gain, pan, reverb);
    }

    /// <summary>A plucked, bell-like note: a sine whose brightness (a frequency-modulation index) dies fast.</summary>
    public void Pluck(float beat, int midi, float gain, float pan, float reverb = 0.35f, float echo = 0.3f, float decay = 0.5f)
    {
        float hz = Hz(midi);
        int n = Frames(decay * 5f);
        var tone = Note(n);
        // The exponential envelopes advance by one multiplication a sample.
        float index = 2.2f, indexStep = Step(0.1f), env = 1f, envStep = Step(decay), glass = 0.3f, glassStep = Step(0.035f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float m = MathF.Sin(2 * MathF.PI * hz * 2f * t);
            // A glassy overtone at the strike, gone in a few tens of milliseconds, gives the note its edge.
            float edge = glass * MathF.Sin(2 * MathF.PI * hz * 4f * t);
            tone[i] = MathF.Min(1f, t / 0.003f) * env * (MathF.Sin(2 * MathF.PI * hz * t + index * m) + edge);
            index *= indexStep;
            env *= envStep;
            glass *= glassStep;
        }
        Place(tone, beat, gain, pan, reverb, echo);
    }

    /// <summary>An electric piano: a round tone with a short bright bark at the start and a slow fade.</summary>
    public void Keys(float beat, float beats, int midi, float gain, float pan, float reverb = 0.4f)
    {
        float hz = Hz(midi);
        float hold = beats * _beat;
        int n = Frames(hold + 0.6f);
        var tone = Note(n);
        float bark = 0.9f, barkStep = Step(0.15f), tine = 0.18f, tineStep = Step(0.02f), env = 1f, envStep = Step(1.4f);
        float release = 1f, releaseStep = Step(0.12f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float m = MathF.Sin(2 * MathF.PI * hz * t);
            float ring = tine * MathF.Sin(2 * MathF.PI * hz * 14f * t);
            tone[i] = MathF.Min(1f, t / 0.004f) * env * release * (MathF.Sin(2 * MathF.PI * hz * t + (0.3f + bark) * m) + ring);
            bark *= barkStep;
            tine *= tineStep;
            env *= envStep;
            if (t >= hold) release *= releaseStep;
        }
        Place(tone, beat, gain, pan, reverb);
    }

    /// <summary>A music-box tine: a few inharmonic partials, the high ones dying first.</summary>
    public void MusicBox(float beat, int midi, float gain, float pan, float reverb = 0.55f, float echo = 0.2f)
    {
        float hz = Hz(midi);
        int n = Frames(2.5f);
        var tone = Note(n);
        float a = 1f, aStep = Step(0.7f), b = 0.3f, bStep = Step(0.2f), c = 0.12f, cStep = Step(0.07f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = 2 * MathF.PI * hz * t;
            tone[i] = MathF.Min(1f, t / 0.002f) * (a * MathF.Sin(w) + b * MathF.Sin(w * 3.01f) + c * MathF.Sin(w * 5.43f));
            a *= aStep;
            b *= bStep;
            c *= cStep;
        }
        Place(tone, beat, gain, pan, reverb, echo);
    }

    /// <summary>A round bass: a sine with a little of its octave and twelfth, so it carries on small speakers.</summary>
    public void Bass(float beat, float beats, int midi, float gain)
    {
        float hz = Hz(midi);
        float hold = beats * _beat;
        int n = Frames(hold + 0.15f);
        var tone = Note(n);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = 2 * MathF.PI * hz * t;
            float env = MathF.Min(1f, t / 0.012f) * (0.7f + 0.3f * MathF.Exp(-t / 0.25f))
                * (t < hold ? 1f : MathF.Exp(-(t - hold) / 0.04f));
            tone[i] = env * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w) + 0.08f * MathF.Sin(3 * w));
        }
        Place(tone, beat, gain, 0f, 0.05f);
    }

    /// <summary>A soft kick: a short sine thump falling in pitch.</summary>
    public void Kick(float beat, float gain)
    {
        int n = Frames(0.3f);
        var tone = Note(n);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (48f + 70f * MathF.Exp(-t / 0.03f)) / Rate;
            tone[i] = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.09f) * MathF.Sin(2 * MathF.PI * (float)phase);
        }
        Place(tone, beat, gain, 0f, 0.05f);
    }

    /// <summary>A shaker grain or a brush: a breath of high noise.</summary>
    public void Shaker(float beat, float gain, float pan, float length = 0.05f)
    {
        int n = Frames(length * 3);
        var tone = Note(n);
        float last = 0, low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = Noise();
            float high = w - last;
            last = w;
            low += 0.5f * (high - low);
            float env = MathF.Min(1f, t / (length * 0.4f)) * MathF.Exp(-t / (length * 0.5f));
            tone[i] = env * low;
        }
        Place(tone, beat, gain, pan, 0.25f);
    }

    /// <summary>A finger snap on the backbeat: a short band of noise over a tiny knock.</summary>
    public void Snap(float beat, float gain, float pan)
    {
        int n = Frames(0.12f);
        var tone = Note(n);
        float low = 0, band = 0;
        float f = 2f * MathF.Sin(MathF.PI * 1900f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float high = Noise() - low - 0.7f * band;
            band += f * high;
            low += f * band;
            tone[i] = MathF.Exp(-t / 0.025f) * (band + 0.3f * MathF.Sin(2 * MathF.PI * 330f * t) * MathF.Exp(-t / 0.01f));
        }
        Place(tone, beat, gain, pan, 0.5f);
    }

    /// <summary>
    /// Mixes the buses into one seamless loop at <paramref name="lufs"/>: the echo and the reverb over the dry
    /// sound, then everything that rings past the end laid over the start, where the next pass would hear it.
    /// </summary>
    public float[] Finish(double lufs, float echoBeats, float echoFeedback, float roomSize, float wetGain)
    {
        Echo(echoBeats, echoFeedback);
        Reverb(roomSize, wetGain);
        var loop = new float[_loopFrames * 2];
        for (int i = 0; i < _dryL.Length; i++)
        {
            int at = i % _loopFrames;
            loop[2 * at] += _dryL[i];
            loop[2 * at + 1] += _dryR[i];
        }
        var loudness = Loudness.Stereo(loop, Rate);
        if (double.IsFinite(loudness))
        {
            float k = Loudness.GainTo(loudness, lufs);
            for (int i = 0; i < loop.Length; i++) loop[i] *= k;
        }
        return loop;
    }

    /// <summary>The scratch buffer, cleared, for a note <paramref name="n"/> frames long.</summary>
    private Span<float> Note(int n)
    {
        if (_scratch.Length < n) _scratch = new float[n];
        var tone = _scratch.AsSpan(0, n);
        tone.Clear();
        return tone;
    }

    private void Place(Span<float> tone, float beat, float gain, float pan, float reverb, float echo = 0f)
    {
        int start = (int)MathF.Round(beat * _beat * Rate);
        // Equal-power panning: -1 left, 0 centre, 1 right.
        float angle = (pan + 1f) * MathF.PI / 4f;
        float gl = gain * MathF.Cos(angle) * MathF.Sqrt(2f), gr = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        // The last few milliseconds ramp down, so no note stops mid-wave.
        int fade = Math.Min(tone.Length, 256);
        for (int i = 0; i < fade; i++) tone[tone.Length - 1 - i] *= i / (float)fade;
        for (int i = 0; i < tone.Length; i++)
        {
            int at = start + i;
            if (at >= _dryL.Length) break;
            float l = tone[i] * gl, r = tone[i] * gr;
            _dryL[at] += l;
            _dryR[at] += r;
            _send[at] += (l + r) * 0.5f * reverb;
            _echo[at] += (l + r) * 0.5f * echo;
        }
    }

    /// <summary>A ping-pong echo: repeats bounce from side to side, each a little darker and quieter.</summary>
    private void Echo(float beats, float feedback)
    {
        int delay = (int)(beats * _beat * Rate);
        if (delay <= 0) return;
        var bufL = new float[delay];
        var bufR = new float[delay];
        float darkL = 0, darkR = 0;
        for (int i = 0; i < _echo.Length; i++)
        {
            int slot = i % delay;
            float outL = bufL[slot], outR = bufR[slot];
            darkL += 0.45f * (outL - darkL);
            darkR += 0.45f * (outR - darkR);
            // Left feeds right and right feeds left.
            bufL[slot] = _echo[i] + darkR * feedback;
            bufR[slot] = darkL * feedback;
            _dryL[i] += outL;
            _dryR[i] += outR;
            _send[i] += (outL + outR) * 0.2f;
        }
    }

    /// <summary>
    /// A plate-like reverb: per side, four damped feedback combs in parallel then two all-passes in a row, the
    /// right side's delays a little longer than the left's, which is all the width it needs.
    /// </summary>
    private void Reverb(float roomSize, float wetGain)
    {
        ReverbSide(_dryL, 0, roomSize, wetGain);
        ReverbSide(_dryR, 23, roomSize, wetGain);
    }

    private void ReverbSide(float[] output, int spread, float roomSize, float wetGain)
    {
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] passLengths = [556, 441];
        var combs = Array.ConvertAll(combLengths, l => new float[l + spread]);
        var passes = Array.ConvertAll(passLengths, l => new float[l + spread]);
        var damped = new float[combs.Length];
        for (int i = 0; i < _send.Length; i++)
        {
            float input = _send[i] * 0.015f, wet = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                int slot = i % buf.Length;
                float y = buf[slot];
                damped[c] += 0.6f * (y - damped[c]);
                buf[slot] = input + damped[c] * roomSize;
                wet += y;
            }
            foreach (var buf in passes)
            {
                int slot = i % buf.Length;
                float delayed = buf[slot];
                buf[slot] = wet + delayed * 0.5f;
                wet = delayed - wet;
            }
            output[i] += wet * wetGain;
        }
    }

    /// <summary>The factor per sample of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    private static float Step(float seconds) => MathF.Exp(-1f / (seconds * Rate));

    private int Frames(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>A band-limited saw: the jump at each wrap is smoothed over a sample so it does not alias.</summary>
    private static float Saw(double phase, float hz)
    {
        float p = (float)phase, dt = hz / Rate;
        float saw = 2f * p - 1f;
        if (p < dt) { float x = p / dt; saw -= x + x - x * x - 1f; }
        else if (p > 1f - dt) { float x = (p - 1f) / dt; saw -= x * x + x + x + 1f; }
        return saw;
    }

    private float Noise()
    {
        var x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    private double Random01() => (Noise() + 1f) * 0.5;
}
