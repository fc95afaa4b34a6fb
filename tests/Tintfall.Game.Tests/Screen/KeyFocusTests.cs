/*
 * Drives the game through simulated key and gamepad presses and checks where the focus goes and
 * what a press does. Most tests step the game until a panel is up, take the KeyFocus component
 * beside it, press keys and compare the name of the focused object with the expected one. The
 * focus starts out empty and Tab brings it up; until then the arrows and Space belong to the game.
 * The steps inside a test build on one another, since each press starts from the focus the last
 * one left. The city test works without a KeyFocus and looks at the build button, the coins and
 * the camera instead.
 */
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Screen;

/// <summary>The menu's corner buttons, the settings switches and the city, by keys alone.</summary>
public sealed class KeyFocusTests
{
    private static KeyFocus MenuFocus(GameHarness game) => game.Scene.FindComponent<MenuPanel>()!.GetComponent<KeyFocus>()!;

    private static string? FocusedName(KeyFocus focus) => focus.Focused?.SceneObject.Name;

    /// <summary>
    /// False when nothing is focused. A ring child counts only while it is active in the hierarchy,
    /// so one under a hidden parent is not taken as shown.
    /// </summary>
    private static bool RingShown(KeyFocus focus) =>
        focus.Focused is { } f && f.SceneObject.Children.Any(c => c.Name == KeyFocus.RingName && c.ActiveInHierarchy);

    [Fact]
    public void Tab_brings_a_visible_focus_to_the_menu_corners_the_arrows_move_it_and_enter_presses_it()
    {
        using var game = new GameHarness();
        game.StepSeconds(0.6f);
        var focus = MenuFocus(game);
        Assert.Null(focus.Focused);

        // The arrows steer the resting ball until Tab brings the focus up.
        var ball = game.Board().Ball!;
        // Positions are compared to three decimals. This first value proves that Left steers the
        // ball; it is read again after Tab, because by then the ball has moved.
        var x = ball.Transform.Position.X;
        game.Key(Key.Left);
        game.StepSeconds(0.2f);
        Assert.NotEqual(x, ball.Transform.Position.X, 3);
        game.Key(Key.Right);
        game.StepSeconds(0.2f);

        game.Key(Key.Tab);
        Assert.Equal("DailyButton", FocusedName(focus));
        Assert.True(RingShown(focus));
        x = ball.Transform.Position.X;
        // Spatial moves: down to the city under it, right across to the settings, up to the ranks if shown.
        var steps = new (Key Key, string Expected)[] { (Key.Down, "CityButton"), (Key.Right, "SettingsButton"), (Key.Left, "CityButton"), (Key.Up, "DailyButton") };
        foreach (var (key, expected) in steps)
        {
            game.Key(key);
            Assert.Equal(expected, FocusedName(focus));
        }
        game.StepSeconds(0.2f);
        // The ball has stayed put through two arrow presses to the sides and a further 0.2
        // seconds, the time that was enough to move it before Tab.
        Assert.Equal(x, ball.Transform.Position.X, 3);

        // Space on a focused button presses it instead of starting the level.
        game.Key(Key.Down);
        game.Key(Key.Right);
        game.Key(Key.Space);
        var settings = game.Scene.FindComponent<SettingsPanel>()!;
        Assert.True(settings.IsShown);
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
        game.Key(Key.Escape);
        game.StepSeconds(0.3f);
        Assert.False(settings.IsShown);

        // Escape puts the focus away, and Space starts the level again.
        Assert.NotNull(focus.Focused);
        game.Key(Key.Escape);
        Assert.Null(focus.Focused);
        // Passes both when there is no paused card and when there is one that is not active.
        Assert.False(game.Scene.FindComponent<PausedCard>() is { } paused && paused.IsActiveAndEnabled);
        game.Key(Key.Space);
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
    }

    [Fact]
    public void Every_settings_switch_is_reached_and_flipped_by_keys()
    {
        using var game = new GameHarness();
        game.StepSeconds(0.6f);
        var panel = game.Scene.FindComponent<SettingsPanel>()!;
        panel.SetVisible(true);
        game.StepSeconds(0.3f);
        var focus = panel.GetComponent<KeyFocus>()!;
        var settings = game.Resolve<ISettingsManager>();
        // Listed in the order in which Down walks the card. The values are functions so that each
        // read gives the setting as it is at that moment, before and after the press.
        var switches = new (string Name, Func<bool> Value)[]
        {
            ("SoundToggle", () => settings.Sound.Value), ("MusicToggle", () => settings.Music.Value),
            ("HapticToggle", () => settings.Haptic.Value), ("ColorMarksToggle", () => settings.ColorMarks.Value),
            ("QualityToggle", () => settings.FullQuality.Value),
        };
        var music = panel._musicToggle!.Toggle!;
        // The arrows do nothing on the card until Tab has brought the focus up.
        game.Key(Key.Down);
        Assert.Null(focus.Focused);
        game.Key(Key.Tab);
        foreach (var (name, value) in switches)
        {
            // Tab has already put the focus on the sound switch, so only the later ones need a
            // Down first.
            if (name != "SoundToggle") game.Key(Key.Down);
            Assert.Equal(name, FocusedName(focus));
            Assert.True(RingShown(focus));
            var before = value();
            game.Key(Key.Enter);
            Assert.NotEqual(before, value());
            // Enter on a switch flips it and leaves the card open.
            Assert.True(panel.IsShown);
            if (name != "SoundToggle") continue;
            // Without sound the music switch shows off and is passed over; with sound back it shows its own setting.
            Assert.False(music.IsOn);
            Assert.False(music.Interactable);
            // With music passed over, Down goes from sound to haptic and Up goes back to sound.
            // The second Enter turns sound on again (on, off, on) and leaves the focus there, so
            // the next round's Down lands on the music switch.
            game.Key(Key.Down);
            Assert.Equal("HapticToggle", FocusedName(focus));
            game.Key(Key.Up);
            game.Key(Key.Enter);
            Assert.True(settings.Sound.Value);
            Assert.Equal(settings.Music.Value, music.IsOn);
        }
        // The loop ends on the quality switch; from there Tab goes on to the privacy button and
        // then to the close button.
        game.Key(Key.Tab);
        Assert.Equal("PrivacyButton", FocusedName(focus));
        game.Key(Key.Tab);
        Assert.Equal("CloseButton", FocusedName(focus));
        game.Key(Key.Enter);
        Assert.False(panel.IsShown);
        // Closing the card by its button also clears its focus.
        Assert.Null(focus.Focused);
    }

    [Theory]
    [InlineData(Key.Space, null, Key.Escape, null)]
    [InlineData(Key.Enter, null, Key.Escape, null)]
    [InlineData(null, GamepadButton.South, null, GamepadButton.East)]
    public void In_the_city_a_held_key_holds_build_the_arrows_look_around_and_back_goes_home(Key? holdKey, GamepadButton? holdPad,
        Key? backKey, GamepadButton? backPad)
    {
        using var city = new CityFixture(coins: 5000);
        var game = city.Game;
        // Only the gamepad row reports a pad as present; in the keyboard rows both pad arguments
        // are null and the pad branches are skipped.
        game.Input.GamepadPresent = holdPad is not null;
        game.StepSeconds(1.5f);
        var coins = city.Coins;

        // PressKey holds the key down until ReleaseKey, as the build button needs to be held over
        // many frames for coins to keep flowing.
        if (holdKey is { } k) game.Input.PressKey(k);
        if (holdPad is { } p) game.Input.PressGamepadButton(p);
        game.StepSeconds(0.5f);
        Assert.True(city.View.BuildButton.IsDown.Value);
        Assert.True(city.Coins < coins, "holding it spends coins");
        if (holdKey is { } k2) game.Input.ReleaseKey(k2);
        if (holdPad is { } p2) game.Input.ReleaseGamepadButton(p2);
        game.Step(2);
        Assert.False(city.View.BuildButton.IsDown.Value);
        // Read again after the release, as coins were spent during the hold; the next half second
        // must then cost nothing.
        coins = city.Coins;
        game.StepSeconds(0.5f);
        Assert.Equal(coins, city.Coins);

        var camera = city.Environment.Camera!.Transform;
        var before = camera.Position;
        game.Input.PressKey(Key.Right);
        game.StepSeconds(0.5f);
        game.Input.ReleaseKey(Key.Right);
        // One more frame after the release before the camera is judged.
        game.Step();
        Assert.True(city.Environment.IsFreeCamera);
        Assert.True(System.Numerics.Vector3.Distance(before, camera.Position) > 1f, "the arrows move the camera");

        if (backKey is { } b) game.Key(b);
        if (backPad is { } bp)
        {
            game.Input.PressGamepadButton(bp);
            // The step between press and release gives the game a frame in which the button is
            // down.
            game.Step();
            game.Input.ReleaseGamepadButton(bp);
        }
        game.StepUntil(() => game.Host.Scenes.Current?.Name == GameApp.GameSceneName, 5f, "the game scene after the way back");
    }

    /// <summary>The names Tab steps through on the card on top, once round.</summary>
    private static List<string> TabRound(GameHarness game, KeyFocus focus, int presses)
    {
        // A press that leaves nothing focused is recorded as "-", so a gap shows up in the
        // comparison. One press more than there are buttons shows the way round to the first
        // again.
        var names = new List<string>();
        for (int i = 0; i < presses; i++)
        {
            game.Key(Key.Tab);
            names.Add(FocusedName(focus) ?? "-");
        }
        return names;
    }

    [Fact]
    public void Tab_reaches_every_button_of_the_privacy_daily_paused_and_leaderboard_cards()
    {
        // Privacy, on a first run.
        using (var first = new GameHarness(privacyAccepted: false))
        {
            // The privacy card comes up only after its delay, so the wait is tied to that
            // constant.
            first.StepSeconds(PrivacyPanel.ShowDelay + 0.3f);
            var privacy = first.Scene.FindComponent<PrivacyPanel>()!;
            Assert.Equal(["PrivacyButton", "AcceptButton", "PrivacyButton"], TabRound(first, privacy.GetComponent<KeyFocus>()!, 3));
            // Three presses ended on the privacy button; one more reaches the accept button, and
            // Enter there must store the acceptance.
            first.Key(Key.Tab);
            first.Key(Key.Enter);
            Assert.True(first.Resolve<IPrefsService>().LoadBool(SavedKeys.PrivacyAccepted));
        }

        using var game = new GameHarness();
        // Runs past the local service's sign-in before any card is opened.
        game.Step(LocalGamesService.SignInFrames + 2);
        game.StepSeconds(0.6f);
        var daily = game.Scene.FindComponent<DailyPanel>()!;
        daily.SetVisible(true);
        game.StepSeconds(0.3f);
        // WATCH BEST and BACK TO LEVELS are not shown here: the focus passes them by.
        Assert.Equal(["PlayButton", "CloseButton", "PlayButton"], TabRound(game, daily.GetComponent<KeyFocus>()!, 3));
        game.Key(Key.Escape);
        game.StepSeconds(0.3f);

        game.Resolve<ISocialManager>().Show();
        game.Step(2);
        game.Key(Key.Escape); // no name given yet: the name card first, closed without one
        var board = game.Host.PersistentScene.FindComponent<LeaderboardOverlay>()!;
        // Two presses end on the close button, which the Enter below then uses.
        Assert.Equal(["RenameButton", "CloseButton"], TabRound(game, board.GetComponent<KeyFocus>()!, 2));
        game.Key(Key.Enter);
        game.Step(2);
        // Looked up again, because closing removes the overlay from the persistent scene instead
        // of just hiding it.
        Assert.Null(game.Host.PersistentScene.FindComponent<LeaderboardOverlay>());

        // With no card open and no focus in the menu, Space starts the level, so that there is a
        // game to pause.
        game.Key(Key.Space);
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
        Assert.True(game.Resolve<IPauseManager>().Pause());
        game.Step();
        var paused = game.Host.PersistentScene.FindComponent<PausedCard>()!;
        // The third press leaves the focus on the home button, so Enter ends the running game.
        Assert.Equal(["ResumeButton", "SettingsButton", "HomeButton"], TabRound(game, paused.GetComponent<KeyFocus>()!, 3));
        game.Key(Key.Enter);
        game.StepSeconds(0.3f);
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
    }
}
