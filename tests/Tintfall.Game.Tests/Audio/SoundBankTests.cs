using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class SoundBankTests
{
    private static readonly AudioConfig Config = SoundBank.CreateConfig();

    private static (string Name, AudioClip? Clip)[] AllClips() =>
    [
        ("Button", Config.Button), ("Coin", Config.Coin), ("Coin2", Config.Coin2), ("Nitro", Config.Nitro),
        ("FireBall", Config.FireBall), ("Jump", Config.Jump), ("Lightning", Config.Lightning),
        ("ElectricZap", Config.ElectricZap), ("Breaking", Config.Breaking), ("Breaking2", Config.Breaking2),
        ("Lose", Config.Lose), ("LevelPass", Config.LevelPass),
    ];

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in AllClips()) data.Add(name);
        return data;
    }

    private static AudioClip ClipNamed(string name) => Array.Find(AllClips(), c => c.Name == name).Clip!;

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_a_short_audible_mono_sound_that_starts_and_ends_in_silence(string name)
    {
        var clip = ClipNamed(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05f, 1.2f);

        var s = clip.Samples;
        double sumSquares = 0;
        float peak = 0;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            sumSquares += x * x;
        }
        // Matched by loudness, a clip may peak anywhere below full scale on its own.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(Math.Sqrt(sumSquares / s.Length) > 0.05, $"{name} is nearly silent");

        // A clip that jumps straight to a loud sample, or stops on one, clicks: both ends must take at least
        // a millisecond to ramp between silence and full level.
        int ms = clip.SampleRate / 1000;
        for (int i = 0; i < ms; i++)
        {
            Assert.True(MathF.Abs(s[i]) <= i / (float)ms + 0.01f, $"{name} starts with a click");
            Assert.True(MathF.Abs(s[^(i + 1)]) <= i / (float)ms + 0.01f, $"{name} ends with a click");
        }
    }

    [Fact]
    public void The_effects_of_play_are_balanced_by_loudness_and_the_quiet_nitro_still_carries()
    {
        // The effects a level is made of, each at the volume it plays at, sit within 2 LU of one level.
        foreach (var name in new[] { "Coin2", "FireBall", "Jump", "Lightning", "ElectricZap", "Breaking", "Breaking2" })
        {
            var clip = ClipNamed(name);
            Assert.InRange(Loudness.Mono(clip.Samples, clip.SampleRate), SoundBank.Level - 2, SoundBank.Level + 2);
        }
        // The down throw's whoosh plays at a tenth: its clip is dense enough to stay within 8 LU of the rest.
        var nitro = ClipNamed("Nitro");
        Assert.True(Loudness.Mono(nitro.Samples, nitro.SampleRate) + 20 * Math.Log10(0.1) > SoundBank.Level - 8);
    }

    [Fact]
    public void The_lightning_strike_is_short_and_cracks_the_moment_it_lands()
    {
        // It repeats every 0.15 s through a run: a strike rings a little over two strikes long, no more.
        var lightning = ClipNamed("Lightning");
        Assert.True(lightning.Length <= 0.35f, $"{lightning.Length} s");
        // Loudest in its first few milliseconds, as a crack is: a peak further in is heard as a thump.
        var s = lightning.Samples;
        int window = lightning.SampleRate / 200, loudestAt = 0;
        double sum = 0, loudest = -1;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i] - (i >= window ? s[i - window] * s[i - window] : 0);
            if (sum > loudest) (loudest, loudestAt) = (sum, i);
        }
        Assert.True(loudestAt < lightning.SampleRate * 0.015, $"loudest {loudestAt * 1000 / lightning.SampleRate} ms in");
    }

    [Theory]
    [InlineData("Breaking2")]
    [InlineData("FireBall")]
    [InlineData("Lightning")]
    public void The_effects_heard_most_often_keep_their_fizz_above_8_khz_low(string name)
    {
        // Played a hundred times a level, a bright top tires the ear long before the rest of the sound does.
        var clip = ClipNamed(name);
        Assert.True(FrequencyBands.ShareAbove(clip.Samples, clip.SampleRate, 8000) < 0.05);
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        var clips = AllClips();
        var shares = Array.ConvertAll(clips, c => FrequencyBands.BandShares(c.Clip!.Samples, c.Clip.SampleRate));
        for (int i = 0; i < clips.Length; i++)
        for (int j = i + 1; j < clips.Length; j++)
        {
            var a = clips[i].Clip!;
            var b = clips[j].Clip!;
            var similarity = FrequencyBands.Similarity(shares[i], shares[j]);
            var lengthRatio = MathF.Max(a.Length, b.Length) / MathF.Min(a.Length, b.Length);
            // Two sounds are told apart by their colour, or failing that, by how long they ring.
            Assert.True(similarity < 0.9 || (similarity < 0.97 && lengthRatio > 1.5f),
                $"{a.Name} and {b.Name} sound alike (similarity {similarity:F2}, lengths {a.Length:F2} s and {b.Length:F2} s)");
        }
    }

    [Fact]
    public void The_clips_come_out_the_same_on_every_start()
    {
        var again = SoundBank.CreateConfig();
        Assert.Equal(Config.FireBall!.Samples, again.FireBall!.Samples);
        Assert.Equal(Config.Lightning!.Samples, again.Lightning!.Samples);
    }
}
