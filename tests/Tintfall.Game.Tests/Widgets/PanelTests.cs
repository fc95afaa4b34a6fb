/*
 * Drives the game through a GameHarness, by taps and stepped frames, and checks the privacy panel,
 * the settings panel and the menu buttons. The usual path is Start, OpenSettings, TapOn a control,
 * then asserts on services, on the recorded sounds and pulses, or on the saved preferences. Tests
 * about restarts run two games in turn over one folder from NewDataDir and dispose the first
 * before the second starts, so the second can know only what was saved. Sounds and pulses are
 * usually compared with a count taken just before the tap under test.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class PanelTests
{
    /// <summary>
    /// Inactive objects are included so that a hidden panel is found too, and destroyed ones are
    /// skipped. Single throws unless exactly one live panel of the type is left.
    /// </summary>
    private static T Panel<T>(GameHarness game) where T : Component =>
        game.Scene.FindComponents<T>(includeInactive: true).Single(p => !p.IsDestroyed);

    /// <summary>
    /// Judges by whether the panel takes input, not by its alpha, which is still fading when this
    /// value has already changed. A missing group counts as not shown.
    /// </summary>
    private static bool Shown(BasePanel panel) => panel._panelGroup is { Interactable: true, BlocksRaycasts: true };

    /// <summary>
    /// Aims at the centre of the element's screen rectangle instead of calling its click handler,
    /// so the result also depends on layout. The element must have a RectTransform.
    /// </summary>
    private static void TapOn(GameHarness game, Component element) =>
        game.Tap(element.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// The name has to be unique among the buttons found, or Single throws.
    /// </summary>
    private static Button MenuButton(GameHarness game, string name) =>
        game.Scene.FindComponents<Button>().Single(b => b.SceneObject.Name == name);

    private static SoundLog Audio(GameHarness game) => (SoundLog)game.Platform.Audio;

    /// <summary>Button sounds heard so far; the ball's own bounces play sounds of their own meanwhile.</summary>
    private static int ButtonSounds(GameHarness game)
    {
        // The clip comes from the game's own configuration, so the count follows whatever sound is
        // set there. It covers the whole history, which is why callers compare it with an earlier
        // count.
        var button = game.Resolve<IAudioManager>().Config.Button;
        return Audio(game).History.Count(h => h.Clip == button);
    }
    /// <summary>
    /// Relies on the persistent scene holding exactly one AudioSource; a second one would make
    /// Single throw.
    /// </summary>
    private static bool SourceMuted(GameHarness game) => game.Host.PersistentScene.FindComponents<AudioSource>().Single().Mute;

    private static PulseLog Haptics(GameHarness game) => (PulseLog)game.Platform.Haptics;

    /// <summary>The ball bouncing in the menu pulses too; with game time stopped only the buttons count.</summary>
    private static void HoldTheBall(GameHarness game) => game.Host.Time.TimeScale = 0;

    private static string NewDataDir()
    {
        // A new GUID for each call keeps one test's saved preferences out of another's.
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Passing the folder of an earlier, disposed game acts as a restart. One frame is stepped
    /// before the game is handed over.
    /// </summary>
    private static GameHarness Start(string? dir = null)
    {
        var game = new GameHarness(dir);
        game.Step();
        return game;
    }

    /// <summary>
    /// Taps the real menu button, so each call adds a button sound and a pulse of its own when
    /// those are on; take counts after it unless they are what is tested.
    /// </summary>
    private static SettingsPanel OpenSettings(GameHarness game)
    {
        TapOn(game, MenuButton(game, "SettingsButton"));
        var panel = Panel<SettingsPanel>(game);
        game.StepSeconds(0.3f);
        // Checked here so that a panel that failed to open is reported at once and not as a
        // puzzling miss on a later tap.
        Assert.True(Shown(panel));
        return panel;
    }

    // ---- privacy ----

    [Fact]
    public void On_a_first_run_the_privacy_panel_shows_half_a_second_in_and_after_accept_never_again()
    {
        // Both games share this folder; it is the only link between them.
        var dir = NewDataDir();
        var first = new GameHarness(dir, privacyAccepted: false);
        {
            var game = first;
            var panel = Panel<PrivacyPanel>(game);
            // The checks at 0.45 s and 0.55 s bracket the half-second delay: still hidden and
            // transparent at the first, taking input at the second.
            game.StepSeconds(0.45f);
            Assert.False(Shown(panel));
            Assert.Equal(0f, panel._panelGroup!.Alpha);
            game.StepSeconds(0.1f);
            Assert.True(Shown(panel));
            game.StepSeconds(0.3f);
            Assert.Equal(1f, panel._panelGroup.Alpha);

            TapOn(game, panel._acceptButton!);
            // Input is cut off with the tap itself, while the alpha needs the following 0.3 s to
            // reach zero.
            Assert.False(Shown(panel));
            // Reads the file and not the preferences service, which proves the acceptance is on
            // disk before the game is closed. The flag is stored as the integer 1 in the "ints"
            // group.
            Assert.Equal(1, PrefsFile.Read(game.PrefsPath).GetProperty("ints").GetProperty(SavedKeys.PrivacyAccepted).GetInt32());
            game.StepSeconds(0.3f);
            Assert.Equal(0f, panel._panelGroup.Alpha);
            game.App.Dispose();
        }

        // The harness is again told not to accept on the player's behalf, so only the flag saved
        // by the first game can keep the panel away. Two seconds is four times the delay.
        using var again = new GameHarness(dir, privacyAccepted: false);
        var next = Panel<PrivacyPanel>(again);
        again.StepSeconds(2f);
        Assert.False(Shown(next));
        Assert.Equal(0f, next._panelGroup!.Alpha);
    }

    [Fact]
    public void While_the_privacy_panel_shows_a_tap_on_the_board_does_not_start_play()
    {
        using var game = new GameHarness(privacyAccepted: false);
        // Covers the half-second delay plus 0.3 s of fade.
        game.StepSeconds(0.8f);
        Assert.True(Shown(Panel<PrivacyPanel>(game)));

        game.Tap();
        // Gives a wrongly accepted tap a few frames to start play before the check.
        game.Step(3);

        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
    }

    [Fact]
    public void The_privacy_link_opens_the_policy_and_leaves_the_panel_shown_without_sound_or_pulse()
    {
        // Takes the place of the platform's link opener and keeps the requested addresses, so the
        // test can compare them.
        var opener = new NoUrlOpener();
        using var game = new GameHarness(configure: p => p.Urls = opener, privacyAccepted: false);
        game.StepSeconds(0.8f);
        var panel = Panel<PrivacyPanel>(game);
        // Time is stopped after the panel is up and before the counts are taken, so no bounce can
        // fall between the counts and the asserts.
        HoldTheBall(game);
        var sounds = ButtonSounds(game);
        var pulses = Haptics(game).LightImpacts;

        TapOn(game, panel._privacyButton!);

        Assert.Equal([LinkSettings.DefaultPrivacyUrl], opener.Opened);
        Assert.True(Shown(panel));
        Assert.Equal(sounds, ButtonSounds(game));
        Assert.Equal(pulses, Haptics(game).LightImpacts);
    }

    [Fact]
    public void Leaving_the_game_within_half_a_second_never_shows_that_scenes_panel_but_the_return_does()
    {
        using var game = new GameHarness(privacyAccepted: false);
        var panel = Panel<PrivacyPanel>(game);
        // Leaves 0.3 s of the delay still to run when the scene switch begins.
        game.StepSeconds(0.2f);

        game.Resolve<IGameManager>().OpenCity();
        // Looks at the old panel on every frame until it is destroyed, because its delay may run
        // out while the switch is still under way.
        while (!panel.IsDestroyed)
        {
            Assert.False(Shown(panel));
            game.Step();
        }
        // The switch is over only when the new scene is current and no load is pending; the name
        // alone could match too early.
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName && game.Host.Scenes.Pending is null, 5f);
        game.StepSeconds(1f);

        game.Resolve<IGameManager>().CloseCity();
        game.StepUntil(() => game.Scene.Name == GameApp.GameSceneName && game.Host.Scenes.Pending is null, 5f);
        // The returning scene has a panel of its own, so it must be looked up again. It starts
        // hidden and waits its own half second.
        var back = Panel<PrivacyPanel>(game);
        Assert.False(Shown(back));
        game.StepSeconds(0.55f);
        Assert.True(Shown(back));
    }

    // ---- settings ----

    [Fact]
    public void The_menus_settings_button_shows_the_settings_panel_with_the_button_sound_and_a_pulse()
    {
        using var game = Start();
        HoldTheBall(game);
        var sounds = ButtonSounds(game);
        var pulses = Haptics(game).LightImpacts;
        var panel = Panel<SettingsPanel>(game);
        Assert.False(Shown(panel));

        OpenSettings(game);

        Assert.Equal(sounds + 1, ButtonSounds(game));
        Assert.Equal(pulses + 1, Haptics(game).LightImpacts);
        // The tap on the button must not also count as a tap on the board, which would start play.
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);

        TapOn(game, panel._closeButton!);
        Assert.False(Shown(panel));
        // Opening and closing each click once, which makes two above the count taken at the start.
        Assert.Equal(sounds + 2, ButtonSounds(game));
    }

    [Fact]
    public void Sound_off_mutes_at_once_and_stays_off_after_a_restart_where_turning_it_on_is_heard()
    {
        var dir = NewDataDir();
        {
            var game = Start(dir);
            var panel = OpenSettings(game);
            Assert.True(panel._soundToggle!.Toggle!.IsOn);
            // Taken before the switch is tapped, so a click from the switch itself would show up
            // as a difference.
            var played = Audio(game).Played;

            TapOn(game, panel._soundToggle);

            // Nothing at all is heard from the switch on: not its own click, not the ball, not a level's end.
            Assert.True(SourceMuted(game));
            Assert.False(game.Resolve<ISettingsManager>().Sound.Value);
            // Requests an effect directly, and the second that follows lets the ball go on
            // bouncing, as time is not held in this test.
            game.Resolve<IAudioManager>().PlayLevelPass();
            game.StepSeconds(1f);
            Assert.Equal(played, Audio(game).Played);
            game.App.Dispose();
        }

        using var again = Start(dir);
        Assert.True(SourceMuted(again));
        var reopened = OpenSettings(again);
        Assert.False(reopened._soundToggle!.Toggle!.IsOn);
        Assert.True(reopened._soundToggle._offContainer!.ActiveSelf);
        Assert.False(reopened._soundToggle._onContainer!.ActiveSelf);
        // The settings button has been tapped by now, yet nothing was played, so the saved mute
        // was in force from the start.
        Assert.Equal(0, Audio(again).Played);

        TapOn(again, reopened._soundToggle);

        Assert.False(SourceMuted(again));
        // Two buttons were tapped in this game, but only the second is heard: the sound comes back
        // on before the switch clicks.
        Assert.Equal(1, ButtonSounds(again));
    }

    [Fact]
    public void Music_off_fades_the_music_with_a_click_and_stays_off_after_a_restart_under_its_own_key()
    {
        var dir = NewDataDir();
        {
            var game = Start(dir);
            var panel = OpenSettings(game);
            Assert.True(panel._musicToggle!.Toggle!.IsOn);
            Assert.Equal("Game", Audio(game).Music?.Name);
            var clicks = ButtonSounds(game);

            TapOn(game, panel._musicToggle);

            Assert.False(game.Resolve<ISettingsManager>().Music.Value);
            // The music is gone from the log right after the tap, with no frames stepped for a
            // fade.
            Assert.Null(Audio(game).Music);
            // The effects go on: the switch clicks as any other.
            Assert.Equal(clicks + 1, ButtonSounds(game));
            game.App.Dispose();
        }
        // The settings record keeps its two fields; music has a key of its own.
        Assert.Equal("{\"Sound\":true,\"Haptic\":true}", PrefsFile.StringAt(Path.Combine(dir, "prefs.json"), SavedKeys.Settings));

        using var again = Start(dir);
        // The key must exist as well as read false, so that "off" is a saved choice and not merely
        // a missing value.
        Assert.True(again.Resolve<IPrefsService>().HasKey(SavedKeys.Music));
        Assert.False(again.Resolve<IPrefsService>().LoadBool(SavedKeys.Music));
        Assert.Null(Audio(again).Music);
        var reopened = OpenSettings(again);
        Assert.False(reopened._musicToggle!.Toggle!.IsOn);
        TapOn(again, reopened._musicToggle);
        Assert.Equal("Game", Audio(again).Music?.Name);
    }

    [Fact]
    public void Quality_starts_at_auto_and_full_is_kept_after_a_restart_under_its_own_key()
    {
        var dir = NewDataDir();
        {
            var game = Start(dir);
            var panel = OpenSettings(game);
            // Off stands for auto and on for full quality, so a fresh folder must show the switch
            // off.
            Assert.False(panel._qualityToggle!.Toggle!.IsOn);
            Assert.False(game.Resolve<ISettingsManager>().FullQuality.Value);

            TapOn(game, panel._qualityToggle);

            Assert.True(game.Resolve<ISettingsManager>().FullQuality.Value);
            game.App.Dispose();
        }
        // The settings record must keep exactly this text; a quality field added to it would fail
        // here.
        Assert.Equal("{\"Sound\":true,\"Haptic\":true}", PrefsFile.StringAt(Path.Combine(dir, "prefs.json"), SavedKeys.Settings));

        using var again = Start(dir);
        Assert.True(again.Resolve<ISettingsManager>().FullQuality.Value);
        Assert.True(OpenSettings(again)._qualityToggle!.Toggle!.IsOn);
    }

    [Fact]
    public void Turning_haptics_off_gives_no_pulse_and_turning_them_on_gives_one()
    {
        using var game = Start();
        HoldTheBall(game);
        var panel = OpenSettings(game);
        // Counted after the panel is open, since the tap on the settings button gives a pulse too.
        var pulses = Haptics(game).LightImpacts;

        TapOn(game, panel._hapticToggle!);
        Assert.False(game.Resolve<ISettingsManager>().Haptic.Value);
        // The new setting applies before the feedback is given: switching off silences its own
        // pulse, and switching on below lets its own through.
        Assert.Equal(pulses, Haptics(game).LightImpacts);

        TapOn(game, panel._hapticToggle!);
        Assert.True(game.Resolve<ISettingsManager>().Haptic.Value);
        Assert.Equal(pulses + 1, Haptics(game).LightImpacts);
    }

    [Fact]
    public void The_settings_privacy_button_opens_the_policy_with_feedback()
    {
        var opener = new NoUrlOpener();
        // Built directly and not through Start, which has no way to pass the link opener; the
        // single step does what Start would do.
        using var game = new GameHarness(configure: p => p.Urls = opener);
        game.Step();
        var panel = OpenSettings(game);
        var sounds = ButtonSounds(game);

        TapOn(game, panel._privacyButton!);

        Assert.Equal([LinkSettings.DefaultPrivacyUrl], opener.Opened);
        // Unlike the link on the privacy panel, this button does click.
        Assert.Equal(sounds + 1, ButtonSounds(game));
        Assert.True(Shown(panel));
    }

    [Fact]
    public void The_menus_city_button_switches_to_the_city()
    {
        using var game = Start();
        HoldTheBall(game);
        var pulses = Haptics(game).LightImpacts;

        TapOn(game, MenuButton(game, "CityButton"));
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName && game.Host.Scenes.Pending is null, 5f);

        Assert.Equal(pulses + 1, Haptics(game).LightImpacts);
        // Once the switch is over, no loading view may be left alive in the persistent scene,
        // which outlives the scenes being switched.
        Assert.DoesNotContain(game.Host.PersistentScene.FindComponents<LoadingView>(), v => !v.IsDestroyed);
    }
}
