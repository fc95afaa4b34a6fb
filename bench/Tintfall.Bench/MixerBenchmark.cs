using BenchmarkDotNet.Attributes;
using Tintfall.Engine;
using Tintfall.Testing;

namespace Tintfall.Bench;

/// <summary>
/// One 10 ms block of the audio thread's work at its busiest: every voice playing over the music, then the
/// limiter. The audio thread has 10 ms for it; this is what it spends.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private readonly float[] _block = new float[2 * RecordingAudioOutput.BlockFrames];
    private Mixer _mixer = null!;
    private SoftLimiter _limiter = null!;
    private AudioClip _long = null!;

    [GlobalSetup]
    public void Setup()
    {
        var config = SoundBank.CreateConfig();
        _long = config.Lose!;
        var music = MusicBank.Game();
        music.Prepare().Wait();
        _mixer = new Mixer();
        _mixer.SetMusic(music);
        _limiter = new SoftLimiter(48000);
    }

    [Benchmark]
    public float FullPoolBlock()
    {
        // Keep the pool full: one more long clip per block takes the place of the quietest (the mixer would play
        // the same clip asked twice for one block once, so once is all there is to ask).
        _mixer.Play(_long, 0.5f);
        _mixer.Render(_block);
        _limiter.Process(_block);
        return _block[0];
    }
}
