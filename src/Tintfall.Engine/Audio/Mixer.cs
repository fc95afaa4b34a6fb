namespace Tintfall.Engine;

/// <summary>
/// The game's software mixer: one-shot clips on a pool of voices and a music loop under them, summed into
/// interleaved stereo. The game thread asks (<see cref="Play"/>, <see cref="SetMusic"/>, <see cref="DuckMusic"/>);
/// the audio thread renders (<see cref="Render"/>). Requests wait in a small queue between the two, so neither
/// side holds the other up, and rendering allocates nothing.
/// </summary>
/// <remarks>
/// The same clip asked for again before the mix has started it plays once, at the louder of the two volumes:
/// both would start on the same sample, so a second copy only doubles the first (+6 dB) and piles onto the limiter.
/// That is what happens when two parts of the game each sound one event in the same frame.
/// When every voice is busy, the new sound takes the voice with the least left to lose: the one whose loudest
/// remaining sample, at its volume, is the quietest. That voice is faded out over a few milliseconds rather
/// than stopped dead.
/// </remarks>
public sealed class Mixer
{
    public const int SampleRate = 44100;
    public const int DefaultVoices = 32;
    /// <summary>A voice cut while anything left in it is louder than this (−40 dBFS) is a cut a player may hear.</summary>
    public const float AudibleLevel = 0.01f;
    /// <summary>
    /// How far the music dips while a cube breaks (−5 dB), and how fast it dips and comes back: just long enough
    /// for the hit to stand clear, so that a busy level does not keep the music down most of the time.
    /// </summary>
    public const float DuckGain = 0.56f;
    public const float DuckHoldSeconds = 0.03f;
    public const float DuckAttackSeconds = 0.012f;
    public const float DuckReleaseSeconds = 0.06f;
    public const float MusicFadeSeconds = 0.8f;

    private const int CutFadeFrames = 128;
    private const int QueueSize = 256;

    private readonly object _gate = new();
    private Request[] _queue = new Request[QueueSize];
    private Request[] _taken = new Request[QueueSize];
    private int _queued;
    // Read on the game thread only: each clip's envelope is worked out once, the first time it plays.
    private readonly Dictionary<AudioClip, float[]> _envelopes = new(ReferenceEqualityComparer.Instance);

    private readonly Voice[] _voices;
    private readonly Voice[] _fading = new Voice[8];
    private MusicSlot _music, _leaving;
    private int _duckHold;
    private float _duck = 1f;
    private readonly float _duckAttack, _duckRelease, _fadeStep;

    public Mixer(int voices = DefaultVoices)
    {
        _voices = new Voice[Math.Max(1, voices)];
        _duckAttack = 1f - MathF.Exp(-1f / (DuckAttackSeconds * SampleRate));
        _duckRelease = 1f - MathF.Exp(-1f / (DuckReleaseSeconds * SampleRate));
        _fadeStep = 1f / (MusicFadeSeconds * SampleRate);
    }

    /// <summary>Voices taken from a sound still playing, and the loudest that any of them still had to play.</summary>
    public int Cuts { get; private set; }
    public float LoudestCut { get; private set; }

    /// <summary>The gain the music has at the end of the last block rendered (1 when not dipped).</summary>
    public float MusicDuck => _duck;

    /// <summary>Frames rendered so far.</summary>
    public long Rendered { get; private set; }

    /// <summary>Requests dropped because the queue was full (thousands of sounds within one audio period).</summary>
    public int Dropped { get; private set; }

    /// <summary>The loop playing or fading in, for the game thread's bookkeeping and for tests.</summary>
    public MusicLoop? Music { get; private set; }

    /// <summary>
    /// Starts the clip once at <paramref name="volume"/> (0..1) with the next rendered block; asked again before
    /// that block, it still plays once, at the louder volume.
    /// </summary>
    public void Play(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0 || !(volume > 0f)) return;
        if (!_envelopes.TryGetValue(clip, out var envelope)) _envelopes[clip] = envelope = Envelope(clip.Samples);
        volume = Math.Min(volume, 1f);
        lock (_gate)
        {
            for (int i = 0; i < _queued; i++)
            {
                ref var waiting = ref _queue[i];
                if (waiting.Kind != RequestKind.Play || !ReferenceEquals(waiting.Clip, clip)) continue;
                if (volume > waiting.Volume) waiting = waiting with { Volume = volume };
                Merged++;
                return;
            }
        }
        Enqueue(new Request(RequestKind.Play, clip, envelope, volume, null));
    }

    /// <summary>Requests that joined a request for the same clip still waiting to start.</summary>
    public int Merged { get; private set; }

    /// <summary>Crossfades to the loop (null fades the music out); the same loop again changes nothing.</summary>
    public void SetMusic(MusicLoop? loop)
    {
        if (ReferenceEquals(loop, Music)) return;
        Music = loop;
        Enqueue(new Request(RequestKind.Music, null, null, 0f, loop));
    }

    /// <summary>Dips the music for a moment so that a hit stands out; calls during the dip hold it down.</summary>
    public void DuckMusic() => Enqueue(new Request(RequestKind.Duck, null, null, 0f, null));

    private void Enqueue(in Request request)
    {
        lock (_gate)
        {
            if (_queued == _queue.Length) { Dropped++; return; }
            _queue[_queued++] = request;
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        int taken;
        lock (_gate)
        {
            (_queue, _taken) = (_taken, _queue);
            taken = _queued;
            _queued = 0;
        }
        for (int i = 0; i < taken; i++)
        {
            Take(_taken[i]);
            _taken[i] = default;
        }

        stereo.Clear();
        int frames = stereo.Length / 2;
        Rendered += frames;
        for (int v = 0; v < _voices.Length; v++) MixVoice(ref _voices[v], stereo, frames, fadeFrames: 0);
        for (int v = 0; v < _fading.Length; v++) MixVoice(ref _fading[v], stereo, frames, CutFadeFrames);
        MixMusic(stereo, frames);
    }

    private void Take(in Request request)
    {
        switch (request.Kind)
        {
            case RequestKind.Play:
                Start(request.Clip!, request.Envelope!, request.Volume);
                break;
            case RequestKind.Duck:
                _duckHold = (int)(DuckHoldSeconds * SampleRate);
                break;
            case RequestKind.Music:
                if (ReferenceEquals(request.Loop, _music.Loop)) break;
                if (request.Loop is not null && ReferenceEquals(request.Loop, _leaving.Loop))
                {
                    // Asked back while still fading out: it turns round from where it is.
                    (_music, _leaving) = (_leaving, _music.Loop is null ? default : _music);
                    break;
                }
                // The leaving loop fades on from where it is; a third loop arriving mid-fade replaces it.
                if (_music.Loop is not null) _leaving = _music;
                _music = new MusicSlot { Loop = request.Loop, Gain = 0f };
                break;
        }
    }

    private void Start(AudioClip clip, float[] envelope, float volume)
    {
        int pick = -1;
        float quietest = float.MaxValue;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip is null) { pick = v; quietest = 0; break; }
            float left = voice.Level;
            if (left < quietest) { quietest = left; pick = v; }
        }
        ref var chosen = ref _voices[pick];
        if (chosen.Clip is not null)
        {
            Cuts++;
            if (quietest > LoudestCut) LoudestCut = quietest;
            Fade(chosen);
        }
        chosen = new Voice { Clip = clip, Envelope = envelope, Gain = volume, Position = 0 };
    }

    /// <summary>Moves a cut voice to the fading set, taking the place of the fade with the least left.</summary>
    private void Fade(in Voice voice)
    {
        int slot = 0;
        for (int i = 0; i < _fading.Length; i++)
        {
            if (_fading[i].Clip is null) { slot = i; break; }
            if (_fading[i].FadeLeft < _fading[slot].FadeLeft) slot = i;
        }
        _fading[slot] = voice;
        _fading[slot].FadeLeft = CutFadeFrames;
    }

    private static void MixVoice(ref Voice voice, Span<float> stereo, int frames, int fadeFrames)
    {
        if (voice.Clip is null) return;
        var samples = voice.Clip.Samples;
        int n = Math.Min(frames, samples.Length - voice.Position);
        if (fadeFrames > 0) n = Math.Min(n, voice.FadeLeft);
        for (int i = 0; i < n; i++)
        {
            float gain = voice.Gain;
            if (fadeFrames > 0) gain *= (voice.FadeLeft - i) / (float)fadeFrames;
            float x = samples[voice.Position + i] * gain;
            stereo[2 * i] += x;
            stereo[2 * i + 1] += x;
        }
        voice.Position += n;
        if (fadeFrames > 0) voice.FadeLeft -= n;
        if (voice.Position >= samples.Length || (fadeFrames > 0 && voice.FadeLeft <= 0)) voice = default;
    }

    private void MixMusic(Span<float> stereo, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The dip follows the hits quickly and lets go slowly.
            float duckTarget = _duckHold > 0 ? DuckGain : 1f;
            if (_duckHold > 0) _duckHold--;
            _duck += (duckTarget - _duck) * (duckTarget < _duck ? _duckAttack : _duckRelease);

            float l = 0, r = 0;
            MusicFrame(ref _music, fadeIn: true, ref l, ref r);
            MusicFrame(ref _leaving, fadeIn: false, ref l, ref r);
            stereo[2 * i] += l * _duck;
            stereo[2 * i + 1] += r * _duck;
        }
    }

    private void MusicFrame(ref MusicSlot slot, bool fadeIn, ref float l, ref float r)
    {
        if (slot.Loop is null) return;
        var pcm = slot.Loop.Samples;
        // A loop still being rendered waits at its start and fades in once it is there.
        if (pcm is null || pcm.Length < 2) return;
        slot.Gain = fadeIn ? MathF.Min(1f, slot.Gain + _fadeStep) : slot.Gain - _fadeStep;
        if (slot.Gain <= 0f)
        {
            slot = default;
            return;
        }
        // An equal-power curve keeps a crossfade from sagging in the middle.
        float g = MathF.Sin(slot.Gain * MathF.PI / 2) * (1f / 32768f);
        l += pcm[slot.Position] * g;
        r += pcm[slot.Position + 1] * g;
        slot.Position += 2;
        if (slot.Position >= pcm.Length - 1) slot.Position = 0;
    }

    private const int EnvelopeBlock = 256;

    /// <summary>For each block of the clip, the loudest sample from there to its end.</summary>
    private static float[] Envelope(float[] samples)
    {
        var env = new float[(samples.Length + EnvelopeBlock - 1) / EnvelopeBlock];
        float peak = 0;
        for (int b = env.Length - 1; b >= 0; b--)
        {
            int end = Math.Min(samples.Length, (b + 1) * EnvelopeBlock);
            for (int i = b * EnvelopeBlock; i < end; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
            env[b] = peak;
        }
        return env;
    }

    private enum RequestKind { Play, Music, Duck }

    private readonly record struct Request(RequestKind Kind, AudioClip? Clip, float[]? Envelope, float Volume, MusicLoop? Loop);

    private struct Voice
    {
        public AudioClip? Clip;
        public float[] Envelope;
        public float Gain;
        public int Position;
        public int FadeLeft;

        /// <summary>The loudest that the rest of this voice will be.</summary>
        public readonly float Level => Gain * Envelope[Math.Min(Position / EnvelopeBlock, Envelope.Length - 1)];
    }

    private struct MusicSlot
    {
        public MusicLoop? Loop;
        public int Position;
        public float Gain;
    }
}
