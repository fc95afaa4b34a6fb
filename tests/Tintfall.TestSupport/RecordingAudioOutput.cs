using Tintfall.Engine;

namespace Tintfall.Testing;

/// <summary>
/// An audio output with no device: the game's own mixer and limiter, rendered in the 10 ms blocks an audio
/// device pulls and kept as interleaved stereo. Call <see cref="Advance"/> after each frame with the frame's
/// time. For checking the mix and for listening to it offline.
/// </summary>
/// <param name="renderMusic">
/// Render the loops the game asks for, waiting for each before it plays so that a recording has it from its
/// start; without it only loops that are already rendered are heard, and the game's own cost nothing.
/// </param>
public sealed class RecordingAudioOutput(bool renderMusic = false) : IAudioOutput
{
    public const int BlockFrames = Mixer.SampleRate / 100;

    private readonly SoftLimiter _limiter = new(Mixer.SampleRate);
    private readonly float[] _block = new float[2 * BlockFrames];
    private double _owed;

    public Mixer Mixer { get; } = new();
    /// <summary>Everything rendered so far, limited, as it would reach the speakers.</summary>
    public List<float> Speakers { get; } = new();
    /// <summary>The loudest sample of the mix before the limiter.</summary>
    public float RawPeak { get; private set; }
    /// <summary>What a meter shows for each block rendered so far.</summary>
    public List<BlockFigures> Blocks { get; } = new();

    public bool Muted { get; set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Muted) Mixer.Play(clip, volume);
    }

    public void PrepareMusic(MusicLoop loop)
    {
        if (renderMusic) loop.Prepare();
    }

    public void PlayMusic(MusicLoop? loop)
    {
        if (renderMusic) loop?.Prepare().Wait();
        Mixer.SetMusic(loop);
    }

    public void DuckMusic() => Mixer.DuckMusic();

    /// <summary>Renders <paramref name="seconds"/> more of the mix (whole blocks; the rest is owed to the next call).</summary>
    public void Advance(float seconds)
    {
        _owed += seconds * Mixer.SampleRate;
        while (_owed >= BlockFrames)
        {
            _owed -= BlockFrames;
            Mixer.Render(_block);
            float peak = 0;
            foreach (var x in _block) peak = MathF.Max(peak, MathF.Abs(x));
            RawPeak = MathF.Max(RawPeak, peak);
            _limiter.Process(_block);
            Blocks.Add(new BlockFigures(peak, _limiter.BlockLowestGain, Mixer.MusicDuck));
            Speakers.AddRange(_block);
        }
    }
}

/// <summary>One block of the mix: its loudest sample before the limiter, the limiter's lowest gain in it and the music's duck at its end.</summary>
public readonly record struct BlockFigures(float RawPeak, float LimiterGain, float MusicDuck);
