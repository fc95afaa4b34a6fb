using System.Globalization;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Tintfall.Bench -- mix-report [folder]`: every clip as the game
/// synthesises it with its loudness and peak, and a lightning run summed at the game's volumes, printed as a
/// table; with a folder, the clips and mixes are also written there as WAV files to listen to.
/// </summary>
public static class MixReport
{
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
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {clip.Length,6:F2} s {Db(Peak(clip.Samples)),8:F1} {lufs,7:F1} {lufs + 20 * Math.Log10(volume),9:F1} {HighShare(clip.Samples),6:P0}"));
            if (folder is not null) Wav.WriteMono(Path.Combine(folder, name + ".wav"), clip.Samples, clip.SampleRate);
        }
    }

    internal static double Peak(ReadOnlySpan<float> s)
    {
        float peak = 0;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    internal static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    /// <summary>The share of the energy above 8 kHz, through a fourth-order Butterworth high-pass.</summary>
    private static double HighShare(float[] s)
    {
        double total = 0, high = 0;
        var first = HighPass(8000, 0.5412);
        var second = HighPass(8000, 1.3066);
        foreach (var x in s)
        {
            double y = second.Next(first.Next(x));
            total += x * x;
            high += y * y;
        }
        return total > 0 ? high / total : 0;
    }

    private static Biquad HighPass(double hz, double q)
    {
        double w = 2 * Math.PI * hz / Rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
        return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public double Next(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}

/// <summary>Writes float samples as 16-bit PCM WAV files for listening.</summary>
internal static class Wav
{
    public static void WriteMono(string path, float[] samples, int rate) => File.WriteAllBytes(path, WavEncoder.Encode(samples, rate));
    public static void WriteStereo(string path, float[] interleaved, int rate) => File.WriteAllBytes(path, WavEncoder.Encode(interleaved, rate, 2));
}
