using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests;

/// <summary>
/// The game's own sounds through the game's own mixer and limiter, frame by frame as a level plays them:
/// what would reach the speakers in the busiest moment a level has.
/// </summary>
public sealed class BusyMixTests
{
    /// <summary>Two seconds of soft chords at the music's loudness, standing in for the level's loop.</summary>
    private static MusicLoop Chords() => new("Chords", () =>
    {
        var s = new float[2 * 2 * Mixer.SampleRate];
        float[] hz = [174.6f, 220f, 261.6f];
        for (int i = 0; i < s.Length / 2; i++)
        {
            float x = 0;
            foreach (var f in hz) x += MathF.Sin(2 * MathF.PI * f * i / Mixer.SampleRate);
            s[2 * i] = s[2 * i + 1] = x;
        }
        float k = Loudness.GainTo(Loudness.Stereo(s, Mixer.SampleRate), MusicBank.Level);
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    });

    [Fact]
    public async Task Two_overlapping_lightning_runs_over_coins_and_music_stay_under_the_ceiling_without_pumping_or_cutting_a_sound()
    {
        var output = new RecordingAudioOutput();
        var music = Chords();
        await music.Prepare();
        using var game = FlowGame.Start(null, p => p.Audio = output, (1, FlowGame.Board(1, ["Red", "Red", "Red"],
            "R$ R R$", "R R$ R", "R$ R R$", "R R$ R", "R$ R R$", "R R$ R", "R$ R R$", "R R$ R")));
        output.PlayMusic(music);
        for (int i = 0; i < 90; i++) Frame(game, output);

        game.GiveBall(PowerUpId.LightningBall);
        game.Hit(game.CubeAt(7, 2));
        for (int i = 0; i < 27; i++) Frame(game, output);
        // Half a second in, the ball, still charged, touches another cube: a second run of strikes over the first.
        game.Hit(game.CubeAt(7, 0));
        for (int i = 0; i < 150; i++) Frame(game, output);

        // One run strikes seven cubes; the second added its own to them.
        Assert.True(game.Board().Cubes.Count <= 24 - 11, $"{24 - game.Board().Cubes.Count} cubes broken");
        // Each strike sounds once even where both runs strike in one frame, so the limiter hardly has to act:
        // a gain that swings by several dB at the strike rate is heard as the music pumping.
        float lowestGain = output.Blocks.Min(b => b.LimiterGain);
        Assert.True(lowestGain > 0.89f, $"the limiter went down to {20 * MathF.Log10(lowestGain):F1} dB");
        var speakers = output.Speakers.ToArray();
        Assert.InRange(TruePeak.Of(speakers, 2), 0.3f, SoftLimiter.Ceiling * 1.012f);
        Assert.True(output.Mixer.LoudestCut < Mixer.AudibleLevel, $"a voice was cut at {output.Mixer.LoudestCut}");
    }

    private static void Frame(GameHarness game, RecordingAudioOutput output)
    {
        game.Step();
        output.Advance(GameHarness.Frame);
    }
}
