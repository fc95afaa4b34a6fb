using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class AudioManagerTests
{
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
        var output = (SilentAudioOutput)game.Platform.Audio;

        typeof(IAudioManager).GetMethod(operation)!.Invoke(audio, null);

        var (played, at) = Assert.Single(output.History);
        Assert.Equal(clip, played.Name);
        Assert.Equal(volume, at);
    }

    [Fact]
    public void With_sound_saved_off_the_first_sound_of_a_run_is_silent_and_turning_it_on_takes_effect_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        PrefsFile.Write(dir, strings: $"{{\"BBSettPPwooooIng\":{PrefsFile.Quote("{\"Sound\":false,\"Haptic\":true}")}}}");
        using var game = new GameHarness(dir);
        var audio = game.Resolve<IAudioManager>();
        var settings = game.Resolve<ISettingsManager>();
        var output = (SilentAudioOutput)game.Platform.Audio;

        audio.PlayButton();
        Assert.Equal(0, output.Played);

        settings.Sound.Value = true;
        audio.PlayButton();
        Assert.Equal(1, output.Played);

        settings.Sound.Value = false;
        audio.PlayJump();
        audio.PlayLose();
        Assert.Equal(1, output.Played);
    }

    [Fact]
    public void Sounds_in_quick_succession_all_play()
    {
        using var game = new GameHarness();
        var audio = game.Resolve<IAudioManager>();
        var output = (SilentAudioOutput)game.Platform.Audio;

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
        Assert.Same(game.Host.Resources.Load<AudioConfig>(AudioManager.ConfigPath), audio.Config);
        Assert.NotNull(audio.Config.LevelPass);
    }
}
