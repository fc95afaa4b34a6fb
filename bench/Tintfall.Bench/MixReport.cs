/*
 * Prints loudness, peak and timing tables for the game's synthesised sounds and, given a folder,
 * saves the audio as WAV files. Run goes through four stages in order: single clips, the two music
 * loops, a recorded stretch of demo play, and lightning mixes. For the mixes a list of Hit entries
 * is the shared input: RawSum adds them up plainly, OldestVoiceCut estimates what a fixed set of
 * voices would lose, and Mixed plays them through a RecordingAudioOutput. Peak and Db turn the
 * results into decibels, while HighShare measures treble with two Biquad filters in series.
 */
using System.Globalization;
using Tintfall.Engine;
using Tintfall.Testing;

namespace Tintfall.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Tintfall.Bench -- mix-report [folder]`: every clip as the game
/// synthesises it with its loudness and peak, and a lightning run summed at the game's volumes, printed as a
/// table; with a folder, the clips and mixes are also written there as WAV files to listen to.
/// </summary>
public static class MixReport
{
    /// <summary>
    /// Samples per second assumed for the music, the mixes and the high-pass filter. Only the
    /// single clips' loudness and WAV files go by the clip's own SampleRate.
    /// </summary>
    private const int Rate = 44100;

    public static void Run(string? folder)
    {
        if (folder is not null) Directory.CreateDirectory(folder);
        var config = SoundBank.CreateConfig();
        (string Name, AudioClip? Clip, float Volume)[] clips =
        [
            ("Button", config.Button, 0.3f), ("Coin", config.Coin, 1f), ("Coin2", config.Coin2, 1f), ("Nitro", config.Nitro, 0.1f),
            ("FireBall", config.FireBall, 1f), ("Jump", config.Jump, 1f), ("Lightning", config.Lightning, 1f),
            ("ElectricZap", config.ElectricZap, 1f), ("Breaking", config.Breaking, 1f), ("Breaking2", config.Breaking2, 1f),
            ("Lose", config.Lose, 1f), ("LevelPass", config.LevelPass, 1f),
        ];
        Console.WriteLine("clip          length  peak dBFS   LUFS  at volume  >8 kHz");
        foreach (var (name, clip, volume) in clips)
        {
            if (clip is null) continue;
            double lufs = Loudness.Mono(clip.Samples, clip.SampleRate);
            // Peak and LUFS are taken before the volume. Volume is a linear gain, so it shifts
            // loudness by 20·log10: 0.1 lowers it by 20 dB and 0.3 by about 10.5 dB.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {clip.Length,6:F2} s {Db(Peak(clip.Samples)),8:F1} {lufs,7:F1} {lufs + 20 * Math.Log10(volume),9:F1} {HighShare(clip.Samples),6:P0}"));
            if (folder is not null) Wav.WriteMono(Path.Combine(folder, name + ".wav"), clip.Samples, clip.SampleRate);
        }

        Console.WriteLine();
        foreach (var (name, render) in new (string, Func<float[]>)[] { ("Game", MusicBank.RenderGame), ("City", MusicBank.RenderCity) })
        {
            // This counter covers the calling thread alone, so the difference leaves out buffers a
            // renderer allocates on other threads.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var music = render();
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // The samples are interleaved left and right, so [^2] and [^1] are the last frame's
            // two channels. Comparing each with its own channel in the first frame gives the jump
            // heard when the loop wraps.
            double seam = Math.Max(Math.Abs(music[0] - music[^2]), Math.Abs(music[1] - music[^1]));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"music {name,-6} {music.Length / 2.0 / Rate,5:F1} s, {Loudness.Stereo(music, Rate),6:F1} LUFS, peak {Db(Peak(music)),5:F1} dBFS, step at the seam {seam:F4}, rendered in {watch.ElapsedMilliseconds} ms with {allocated / 1048576.0:F0} MiB of buffers"));
            if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "music " + name + ".wav"), music, Rate);
        }

        Console.WriteLine();
        RecordDemo(folder, 40f);

        Console.WriteLine();
        Console.WriteLine("mix                         raw peak  raylib-style sum (pan law, no limiter)  our mixer + limiter");
        // With the coin, seven strikes make 15 hits: 14 lightning plays and one coin. The third
        // mix starts a second such run half a second after the first.
        foreach (var (name, events) in new[]
                 {
                     ("one strike (two plays)", Run(config, 0f, 1, coin: false)),
                     ("7-strike lightning run", Run(config, 0f, 7)),
                     ("two overlapping runs", Run(config, 0f, 7).Concat(Run(config, 0.5f, 7)).ToList()),
                 })
        {
            var raw = RawSum(events);
            var pan = Array.ConvertAll(raw, x => x * 0.6875f);
            // Counts samples beyond full scale, which the table turns into time: 441 of them print
            // as 10 ms.
            int clipped = pan.Count(x => MathF.Abs(x) > 1f);
            var (mixed, cuts, loudestCut) = Mixed(events, raw.Length);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-26} {Db(Peak(raw)),6:F1} dBFS  {Db(Peak(pan)),6:F1} dBFS, {clipped * 1000.0 / Rate,5:F0} ms over, oldest-voice cut {Db(OldestVoiceCut(events)),6:F1} dBFS"
                + $"   {Db(Peak(mixed)),5:F1} dBFS, {cuts} cuts, loudest {Db(loudestCut),6:F1} dBFS"));
            if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "mix " + name + ".wav"), mixed, Rate);
        }
    }

    /// <summary>The demo player's first levels as they would sound, music and all.</summary>
    private static void RecordDemo(string? folder, float seconds)
    {
        // Created outside the using block because its recording is read after the game has been
        // disposed.
        var recorder = new RecordingAudioOutput(renderMusic: true);
        using (var game = new BenchGame(autoplay: true, audio: recorder))
        {
            game.App.Start();
            // Forty seconds at 1/60 s a frame is about 2400 steps. The recorder advances after
            // each step, so sounds started by a step are heard in the slice of audio that follows
            // it.
            for (int i = 0; i < seconds / BenchGame.Frame; i++)
            {
                game.Step();
                recorder.Advance(BenchGame.Frame);
            }
        }
        var mix = recorder.Speakers.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"demo play, {seconds:F0} s: {Loudness.Stereo(mix, Rate),6:F1} LUFS, peak {Db(Peak(mix)),5:F1} dBFS, {recorder.Mixer.Cuts} voices cut (loudest {Db(recorder.Mixer.LoudestCut):F1} dBFS), limiter at work {recorder.LimitedBlocks / (double)recorder.Blocks:P1} of the time"));
        if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "demo play.wav"), mix, Rate);
    }

    /// <summary>
    /// One play of a clip: At is in seconds from the start of the mix, Volume a linear gain.
    /// </summary>
    private readonly record struct Hit(float At, AudioClip Clip, float Volume);

    /// <summary>A lightning power-up hit: a strike every 0.15 s, each played by the hit and once more by its effect, and the coin shower of the hit.</summary>
    private static List<Hit> Run(AudioConfig config, float start, int strikes, bool coin = true)
    {
        var hits = new List<Hit>();
        if (coin) hits.Add(new Hit(start, config.Coin2!, 1f));
        for (int i = 0; i < strikes; i++)
        {
            // Both plays share one start time, so in a plain sum their samples line up and double
            // the amplitude, about 6 dB more than one play.
            hits.Add(new Hit(start + i * CubeCollideState.LightningInterval, config.Lightning!, 1f));
            hits.Add(new Hit(start + i * CubeCollideState.LightningInterval, config.Lightning!, 1f));
        }
        return hits;
    }

    /// <summary>
    /// Adds the hits into one mono buffer with no limit on the result. The buffer ends with the hit
    /// that finishes last, so the list must not be empty. A hit at 0.5 s starts at sample 22050.
    /// </summary>
    private static float[] RawSum(List<Hit> hits)
    {
        int length = hits.Max(h => (int)(h.At * Rate) + h.Clip.Samples.Length);
        var sum = new float[length];
        foreach (var h in hits)
        {
            int at = (int)(h.At * Rate);
            for (int i = 0; i < h.Clip.Samples.Length; i++) sum[at + i] += h.Clip.Samples[i] * h.Volume;
        }
        return sum;
    }

    /// <summary>The loudest sample lost when eight voices per clip each give way to the next play in turn.</summary>
    private static double OldestVoiceCut(List<Hit> hits)
    {
        var voices = new Dictionary<AudioClip, List<float>>();
        double loudest = 0;
        // Start order keeps each clip's list sorted, so starts[0] is the oldest voice.
        foreach (var h in hits.OrderBy(h => h.At))
        {
            if (!voices.TryGetValue(h.Clip, out var starts)) voices[h.Clip] = starts = [];
            // Drops voices that have already played out: a clip of 22050 samples begun at 0 s is
            // gone by 0.5 s and needs no cut.
            starts.RemoveAll(s => (h.At - s) * Rate >= h.Clip.Samples.Length);
            if (starts.Count == 8)
            {
                // The ninth simultaneous play silences the oldest voice, and what is lost is the
                // part of the clip from this sample on. Only start times are kept, so the new
                // hit's volume is used for the old voice; that holds while plays of one clip share
                // a volume, as they do in Run.
                int from = (int)((h.At - starts[0]) * Rate);
                loudest = Math.Max(loudest, Peak(h.Clip.Samples.AsSpan(from)) * h.Volume);
                starts.RemoveAt(0);
            }
            starts.Add(h.At);
        }
        return loudest;
    }

    /// <summary>The same hits through the game's mixer and limiter, each starting with the block it falls in.</summary>
    private static (float[] Stereo, int Cuts, float LoudestCut) Mixed(List<Hit> hits, int frames)
    {
        var output = new RecordingAudioOutput();
        var ordered = hits.OrderBy(h => h.At).ToList();
        int next = 0;
        // Runs at least one block past the end of the plain sum, so the result is longer than the
        // frames asked for.
        for (int start = 0; start < frames + RecordingAudioOutput.BlockFrames; start += RecordingAudioOutput.BlockFrames)
        {
            // Hits due before the block ends are started before it is rendered, so they sound up
            // to a block early. Arguments are evaluated left to right, so Clip and Volume come
            // from the same hit before next moves on.
            while (next < ordered.Count && ordered[next].At * Rate < start + RecordingAudioOutput.BlockFrames)
                output.PlayOneShot(ordered[next].Clip, ordered[next++].Volume);
            output.Advance(RecordingAudioOutput.BlockFrames / (float)Rate);
        }
        return (output.Speakers.ToArray(), output.Mixer.Cuts, output.Mixer.LoudestCut);
    }

    internal static double Peak(ReadOnlySpan<float> s)
    {
        float peak = 0;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>
    /// The floor of 1e-9 makes silence, or a mix without cuts, print as -180 dB instead of minus
    /// infinity; an amplitude of 0.5 gives about -6.
    /// </summary>
    internal static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    /// <summary>The share of the energy above 8 kHz, through a fourth-order Butterworth high-pass.</summary>
    private static double HighShare(float[] s)
    {
        double total = 0, high = 0;
        // The two sections have different Q values, which together give the fourth-order response.
        // They carry state between samples, so each call builds its own pair.
        var first = HighPass(8000, 0.5412);
        var second = HighPass(8000, 1.3066);
        foreach (var x in s)
        {
            double y = second.Next(first.Next(x));
            total += x * x;
            high += y * y;
        }
        // A silent or empty clip has no energy to divide by and reports 0.
        return total > 0 ? high / total : 0;
    }

    /// <summary>
    /// Coefficients are divided by a0, as Biquad expects. The three b terms sum to zero, so a
    /// constant offset is removed entirely.
    /// </summary>
    private static Biquad HighPass(double hz, double q)
    {
        double w = 2 * Math.PI * hz / Rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
        return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    /// <summary>
    /// Second-order filter that keeps its history in two values, starting from silence.
    /// </summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public double Next(double x)
        {
            double y = b0 * x + _z1;
            // _z1 has to be updated first, since it needs _z2 from the previous sample.
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}

/// <summary>Writes float samples as 16-bit PCM WAV files for listening.</summary>
internal static class Wav
{
    /// <summary>
    /// Replaces an existing file of the same name; the folder must already exist.
    /// </summary>
    public static void WriteMono(string path, float[] samples, int rate) => File.WriteAllBytes(path, WavEncoder.Encode(samples, rate));
    public static void WriteStereo(string path, float[] interleaved, int rate) => File.WriteAllBytes(path, WavEncoder.Encode(interleaved, rate, 2));
}
