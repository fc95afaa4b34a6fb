/*
 * Checks which clips, volumes and music the game hands to its audio output, and how the sound
 * settings gate them. Most tests build a fresh GameHarness, act through IAudioManager, the
 * settings or a scene change, and then read the SoundLog that stands behind the platform's audio.
 * The music loop test needs no game: it renders the loops and measures their samples directly. No
 * state passes from one test to another, so counts such as Played and Ducks start from the harness
 * created in that test.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Rows of method name, expected clip name and expected volume. The names go through nameof
    /// because the test finds the method by reflection, so a rename still breaks the build here.
    /// Nothing enumerates the interface: a new effect is covered once a row is added by hand.
    /// </summary>
    public static TheoryData<string, string, float> Effects() => new()
    {
        { nameof(IAudioManager.PlayButton), "Button", 0.3f },
        { nameof(IAudioManager.PlayCoin), "Coin", 1f },
        { nameof(IAudioManager.PlayCoin2), "Coin2", 1f },
        { nameof(IAudioManager.PlayNitro), "Nitro", 0.1f },
        { nameof(IAudioManager.PlayFireBall), "FireBall", 1f },
        { nameof(IAudioManager.PlayJump), "Jump", 1f },
        { nameof(IAudioManager.PlayLightning), "Lightning", 1f },
        { nameof(IAudioManager.PlayElectricZap), "ElectricZap", 1f },
        { nameof(IAudioManager.PlayBreaking), "Breaking", 1f },
        { nameof(IAudioManager.PlayBreaking2), "Breaking2", 1f },
        { nameof(IAudioManager.PlayLevelPass), "LevelPass", 1f },
        { nameof(IAudioManager.PlayLose), "Lose", 1f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_clip_once_at_its_fixed_volume(string operation, string clip, float volume)
    {
        using var game = new GameHarness();
        var audio = game.Resolve<IAudioManager>();
        var output = (SoundLog)game.Platform.Audio;

        // Invoked with no arguments, so an operation listed in the rows has to be parameterless
        // and have no overloads; otherwise the lookup or the call throws.
        typeof(IAudioManager).GetMethod(operation)!.Invoke(audio, null);

        // Single fails on silence as well as on a double play, so one call must leave exactly one
        // entry.
        var (played, at) = Assert.Single(output.History);
        Assert.Equal(clip, played.Name);
        Assert.Equal(volume, at);
    }

    [Fact]
    public void With_sound_saved_off_the_first_sound_of_a_run_is_silent_and_turning_it_on_takes_effect_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The settings are JSON held as a string inside the prefs JSON, hence the extra quoting.
        // The file is written before the harness is created, so that sound is already off when the
        // first effect is requested.
        PrefsFile.Write(dir, strings: $"{{\"{SavedKeys.Settings}\":{PrefsFile.Quote("{\"Sound\":false,\"Haptic\":true}")}}}");
        using var game = new GameHarness(dir);
        var audio = game.Resolve<IAudioManager>();
        var settings = game.Resolve<ISettingsManager>();
        var output = (SoundLog)game.Platform.Audio;

        audio.PlayButton();
        Assert.Equal(0, output.Played);

        // The same manager instance is used throughout. The count then goes from 0 to 1, not 2,
        // which shows that the muted press is dropped rather than played late.
        settings.Sound.Value = true;
        audio.PlayButton();
        Assert.Equal(1, output.Played);

        settings.Sound.Value = false;
        audio.PlayJump();
        audio.PlayLose();
        Assert.Equal(1, output.Played);
    }

    [Fact]
    public void Each_scene_has_its_own_music_which_stops_while_sound_or_music_is_off()
    {
        using var game = new GameHarness();
        game.Step();
        var output = (SoundLog)game.Platform.Audio;
        var settings = game.Resolve<ISettingsManager>();
        Assert.Equal("Game", output.Music?.Name);

        game.Resolve<IGameManager>().OpenCity();
        // Waits for the name and for no pending load, so that the music is read after the scene
        // change has settled.
        game.StepUntil(() => game.Host.Scenes.Current?.Name == GameApp.CitySceneName && game.Host.Scenes.Pending is null, 5f);
        Assert.Equal("City", output.Music?.Name);

        // Walks the two switches through sound off, music off and both on. Music goes off before
        // sound comes back, so the two are not on together until the last step, which must bring
        // back the city's track rather than the game's.
        settings.Sound.Value = false;
        Assert.Null(output.Music);
        settings.Music.Value = false;
        settings.Sound.Value = true;
        Assert.Null(output.Music);
        settings.Music.Value = true;
        Assert.Equal("City", output.Music?.Name);

        game.Resolve<IGameManager>().CloseCity();
        game.StepUntil(() => game.Host.Scenes.Current?.Name == GameApp.GameSceneName && game.Host.Scenes.Pending is null, 5f);
        Assert.Equal("Game", output.Music?.Name);
    }

    [Fact]
    public void A_breaking_cube_ducks_the_music_but_not_while_sound_is_off()
    {
        using var game = new GameHarness();
        var audio = game.Resolve<IAudioManager>();
        var output = (SoundLog)game.Platform.Audio;

        audio.DuckMusic();
        // The second duck is requested with sound off, so the total must stay at the one made
        // before it.
        game.Resolve<ISettingsManager>().Sound.Value = false;
        audio.DuckMusic();

        Assert.Equal(1, output.Ducks);
    }

    [Fact]
    public void Both_loops_repeat_without_a_seam_at_the_music_level_and_well_under_the_effects()
    {
        foreach (var loop in new[] { MusicBank.RenderGame(), MusicBank.RenderCity() })
        {
            double lufs = Loudness.Stereo(loop, Mixer.SampleRate);
            Assert.Equal(MusicBank.Level, lufs, 1);
            Assert.True(lufs < SoundBank.Level - 4.5);
            // A few bars long, and the end flows into the start as one sample flows into the next: the step across
            // the seam is no bigger than the steps either side of it (a note cut off there would jump).
            Assert.InRange(loop.Length / 2 / (double)Mixer.SampleRate, 10, 30);
            // Samples are interleaved left and right, so this is 20 ms of both channels: at 44100
            // Hz it would be 1764 values, or 882 per channel. Looking back two places compares a
            // sample with the previous one of its own channel, which is why the first scan starts
            // at 2.
            int near = 2 * Mixer.SampleRate / 50;
            float step = 0;
            for (int i = 2; i < near; i++) step = MathF.Max(step, MathF.Abs(loop[i] - loop[i - 2]));
            for (int i = loop.Length - near; i < loop.Length; i++) step = MathF.Max(step, MathF.Abs(loop[i] - loop[i - 2]));
            // The last left sample is at ^2 and the last right one at ^1; each is compared with
            // the first sample of its channel, as playback meets them on wrapping round.
            Assert.True(MathF.Abs(loop[0] - loop[^2]) <= step && MathF.Abs(loop[1] - loop[^1]) <= step);
        }
    }

    [Fact]
    public void Sounds_in_quick_succession_all_play()
    {
        using var game = new GameHarness();
        var audio = game.Resolve<IAudioManager>();
        var output = (SoundLog)game.Platform.Audio;

        // No frame is stepped between the calls and one clip repeats, so neither merging
        // duplicates nor cutting off the earlier sound in the log would pass.
        audio.PlayBreaking2();
        audio.PlayCoin2();
        audio.PlayBreaking2();

        Assert.Equal(["Breaking2", "Coin2", "Breaking2"], output.History.ConvertAll(h => h.Clip.Name));
    }

    [Fact]
    public void The_audio_source_lives_in_the_persistent_scene_and_the_config_is_the_shipped_clip_set()
    {
        using var game = new GameHarness();
        var audio = game.Resolve<IAudioManager>();

        var view = game.Host.PersistentScene.Find(AudioManager.ViewPath);
        Assert.NotNull(view);
        Assert.NotNull(view.GetComponent<AudioSource>());
        // Compares by reference: the manager must hold the very object the resources return, not
        // an equal copy.
        Assert.Same(game.Host.Resources.Load<AudioConfig>(AudioManager.ConfigPath), audio.Config);
        Assert.NotNull(audio.Config.LevelPass);
    }
}
