using System.Globalization;
using Tintfall.Engine;
using Tintfall.Testing;

namespace Tintfall.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Tintfall.Bench -- mix-report [folder or -] [seed]`: the game's sound as the player
/// gets it, through the game's own sound bank, mixer and limiter. Every clip with its sample peak, true peak,
/// loudness and share of energy above 8 kHz; the music loops; a stretch of demo play; the busiest moment a level
/// has (two lightning runs over each other, music and coins under them) before and after the limiter. With a
/// folder, the clips and mixes are also written there as WAV files to listen to.
/// </summary>
public static class MixReport
{
    private const int Rate = Mixer.SampleRate;
    private const float DemoSeconds = 90f;
    /// <summary>The boards the demo plays: the same every run, so that two reports compare like with like.</summary>
    private const ulong DemoSeed = 1;
    /// <summary>The music counts as dipped once the duck takes more than 1 dB off it.</summary>
    private const float DippedBelow = 0.8913f;

    public static void Run(string? folder, ulong seed = DemoSeed)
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
        Console.WriteLine("clip          length  peak dBFS  true dBTP   LUFS  at volume  >8 kHz  loudest at");
        foreach (var (name, clip, volume) in clips)
        {
            if (clip is null) continue;
            double lufs = Loudness.Mono(clip.Samples, clip.SampleRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {clip.Length,6:F2} s {Db(Peak(clip.Samples)),8:F1} {Db(TruePeak.Of(clip.Samples)),10:F2} {lufs,7:F1} {lufs + 20 * Math.Log10(volume),9:F1} {HighShare(clip.Samples),7:P1} {LoudestAt(clip.Samples) * 1000,7:F0} ms"));
            if (folder is not null) Wav.WriteMono(Path.Combine(folder, name + ".wav"), clip.Samples, clip.SampleRate);
        }

        Console.WriteLine();
        foreach (var (name, render) in new (string, Func<float[]>)[] { ("Game", MusicBank.RenderGame), ("City", MusicBank.RenderCity) })
        {
            var music = render();
            double seam = Math.Max(Math.Abs(music[0] - music[^2]), Math.Abs(music[1] - music[^1]));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"music {name,-6} {music.Length / 2.0 / Rate,5:F1} s, {Loudness.Stereo(music, Rate),6:F1} LUFS, peak {Db(Peak(music)),5:F1} dBFS, step at the seam {seam:F4}"));
            if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "music " + name + ".wav"), music, Rate);
        }

        Console.WriteLine();
        OneStrike(config, folder);
        Console.WriteLine();
        RecordDemo(folder, seed);
        Console.WriteLine();
        BusyMoment(folder);
    }

    /// <summary>One lightning strike as the game asks for it: by the breaking and by the effect, in one frame.</summary>
    private static void OneStrike(AudioConfig config, string? folder)
    {
        var output = new Meter();
        output.PlayOneShot(config.Lightning!, 1f);
        output.PlayOneShot(config.Lightning!, 1f);
        output.Advance(0.5f);
        var mix = output.Speakers.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one strike (asked twice in a frame): {Loudness.Stereo(mix, Rate),6:F1} LUFS, before the limiter {Db(output.RawPeak(0, output.Blocks)),5:F2} dBFS, out {Db(TruePeak.Of(mix, 2)),5:F2} dBTP"));
        if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "one strike.wav"), mix, Rate);
    }

    /// <summary>The demo player's levels as they would sound, music and all.</summary>
    private static void RecordDemo(string? folder, ulong seed)
    {
        var output = new Meter(renderMusic: true);
        using (var game = new BenchGame(autoplay: true, audio: output, seed: seed))
        {
            game.App.Start();
            for (int i = 0; i < DemoSeconds / BenchGame.Frame; i++)
            {
                game.Step();
                output.Advance(BenchGame.Frame);
            }
        }
        var mix = output.Speakers.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"demo play, {DemoSeconds:F0} s, boards of seed {seed}: {Loudness.Stereo(mix, Rate),6:F1} LUFS, peak {Db(Peak(mix)),5:F2} dBFS, true peak {Db(TruePeak.Of(mix, 2)),5:F2} dBTP, before the limiter {Db(output.RawPeak(0, output.Blocks)),5:F2} dBFS"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {output.Plays} clips asked for ({Count(output, "Breaking2")} Breaking2, {Count(output, "Lightning")} Lightning), {output.Mixer.Merged} of them joining the same clip in the same block, {output.Mixer.Cuts} voices cut, limiter below -0.5 dB {output.Share(0, output.Blocks, b => b.LimiterGain < 0.944f):P1} of the time (deepest {Db(output.GainRange(0, output.Blocks).Low):F1} dB), music dipped > 1 dB {output.Share(0, output.Blocks, Dipped):P1} of the time"));
        if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "demo play.wav"), mix, Rate);
    }

    private static bool Dipped(BlockFigures block) => block.MusicDuck < DippedBelow;

    private static string Count(Meter m, string clip) => m.PlaysOf.TryGetValue(clip, out var n) ? n.ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>
    /// A charged ball hits the bottom of a full board of coins; three strikes later it touches another cube and a
    /// second run strikes over the first, in the same frames. The level's own music plays under it.
    /// </summary>
    private static void BusyMoment(string? folder)
    {
        var output = new Meter(renderMusic: true);
        var data = new LevelData
        {
            Number = 1,
            Color = "#FF5A5F",
            Columns = 3,
            Gates = [new GateData { Color = "Red" }, new GateData { Color = "Red" }, new GateData { Color = "Red" }],
            Rows = ["R$ R R$", "R R$ R", "R$ R R$", "R R$ R", "R$ R R$", "R R$ R", "R$ R R$", "R R$ R"],
        };
        if (!LevelPlan.TryCreate(data, out var plan, out var field, out var reason)) throw new InvalidOperationException($"{field} {reason}");
        using var game = new BenchGame(autoplay: false, audio: output);
        game.App.Host.Resources.Register(LevelController.PathOf(1), LevelTemplates.Level("Level 1", plan));
        game.App.Start();
        for (int i = 0; i < 90; i++) Frame();
        var board = game.App.Resolve<ILevelController>().Level.Value!;
        var gate = board.ColorTriggers[0];
        gate.SetPowerUp(PowerUpId.LightningBall);
        ((ITriggerHandler)board.Ball!).OnTriggerEnter(gate.GetComponent<Collider>()!);
        gate.SetPowerUp(PowerUpId.None);

        int from = output.Blocks;
        Hit(7, 2);
        for (int i = 0; i < 27; i++) Frame();
        int overlap = output.Blocks;
        Hit(7, 0);
        for (int i = 0; i < 150; i++) Frame();
        int to = output.Blocks;

        var (gainLow, gainHigh) = output.GainRange(overlap, overlap + 90);
        var mix = output.Speakers.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"busy moment (two overlapping lightning runs, {24 - board.Cubes.Count} cubes broken, {Count(output, "Lightning")} strikes asked for, {output.Mixer.Merged} of them joining another in its block):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  before the limiter {Db(output.RawPeak(from, to)),5:F2} dBFS, limiter down to {Db(output.GainRange(from, to).Low),5:F1} dB, swinging {Db(gainHigh),5:F1} <-> {Db(gainLow),5:F1} dB during the overlap"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  out: true peak {Db(TruePeak.Of(mix.AsSpan(2 * from * RecordingAudioOutput.BlockFrames), 2)),5:F2} dBTP; music down to {Db(output.LowestDuck(from, to)),5:F1} dB, dipped > 1 dB {output.Share(from, to, Dipped):P0} of the 3 s"));
        if (folder is not null) Wav.WriteStereo(Path.Combine(folder, "busy moment.wav"), mix[(2 * from * RecordingAudioOutput.BlockFrames)..], Rate);

        void Frame()
        {
            game.Step();
            output.Advance(BenchGame.Frame);
        }

        void Hit(int row, int column)
        {
            var cube = board.AllCubes.Single(c => c.Row == row && c.Column == column);
            game.App.Resolve<IStateController>().GoToState(new CubeCollideState(), new StateSettings { CollidedCube = cube });
        }
    }

    /// <summary>The recording output, counting the clips it is asked for and reading its blocks' figures over a stretch.</summary>
    private sealed class Meter(bool renderMusic = false) : IAudioOutput
    {
        private readonly RecordingAudioOutput _output = new(renderMusic);

        public Mixer Mixer => _output.Mixer;
        public List<float> Speakers => _output.Speakers;
        public int Blocks => _output.Blocks.Count;
        public int Plays { get; private set; }
        public Dictionary<string, int> PlaysOf { get; } = new();

        public bool Muted { get => _output.Muted; set => _output.Muted = value; }

        public void PlayOneShot(AudioClip clip, float volume)
        {
            Plays++;
            PlaysOf[clip.Name] = PlaysOf.GetValueOrDefault(clip.Name) + 1;
            _output.PlayOneShot(clip, volume);
        }

        public void PrepareMusic(MusicLoop loop) => _output.PrepareMusic(loop);
        public void PlayMusic(MusicLoop? loop) => _output.PlayMusic(loop);
        public void DuckMusic() => _output.DuckMusic();
        public void Advance(float seconds) => _output.Advance(seconds);

        private IEnumerable<BlockFigures> Stretch(int from, int to) => _output.Blocks.Skip(from).Take(Math.Max(0, to - from));

        public float RawPeak(int from, int to) => Stretch(from, to).Select(b => b.RawPeak).DefaultIfEmpty(0f).Max();
        public double Share(int from, int to, Func<BlockFigures, bool> which) =>
            Stretch(from, to).Select(b => which(b) ? 1.0 : 0.0).DefaultIfEmpty(0).Average();
        public float LowestDuck(int from, int to) => Stretch(from, to).Select(b => b.MusicDuck).DefaultIfEmpty(1f).Min();
        public (float Low, float High) GainRange(int from, int to)
        {
            var gains = Stretch(from, to).Select(b => b.LimiterGain).DefaultIfEmpty(1f).ToList();
            return (gains.Min(), gains.Max());
        }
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

    /// <summary>When a clip is loudest: the middle of its loudest 5 ms.</summary>
    private static double LoudestAt(float[] s)
    {
        int window = Rate / 200, best = 0;
        double sum = 0, loudest = -1;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            if (i >= window) sum -= s[i - window] * s[i - window];
            if (sum > loudest) { loudest = sum; best = i - window / 2; }
        }
        return Math.Max(0, best) / (double)Rate;
    }

    /// <summary>The share of the energy above 8 kHz, through a fourth-order Butterworth high-pass.</summary>
    private static double HighShare(float[] s)
    {
        double total = 0, high = 0;
        var first = Biquad.HighPass(8000, 0.5412, Rate);
        var second = Biquad.HighPass(8000, 1.3066, Rate);
        foreach (var x in s)
        {
            double y = second.Next(first.Next(x));
            total += x * x;
            high += y * y;
        }
        return total > 0 ? high / total : 0;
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
