/*
 * Checks the panels of the game screen on their own, without a real game behind them.
 * ScreenFixture builds the screen over fakes; a test sets their observable values or fires
 * OnComplete, then reads the alpha, text and colour of the panels. In the other direction, taps on
 * buttons end up as method names in the Calls list of the fake controller. Text and colour are
 * expected to change as soon as a value is set, while fades need stepped time.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class GameScreenTests
{
    [Fact]
    public void The_screen_starts_on_the_menu_with_the_end_panels_hidden_and_the_saved_coins_shown()
    {
        using var screen = new ScreenFixture(coins: 12500);
        screen.Step();

        Assert.Equal(1f, screen.Panel<MenuPanel>()._panelGroup!.Alpha);
        // An invisible panel could still catch input, so zero alpha is not enough: both flags must
        // be off as well, or the hidden panel would block taps meant for the menu or the game.
        foreach (var group in new[] { screen.Panel<LevelCompletedPanel>()._panelGroup!, screen.Panel<GameOverPanel>()._panelGroup! })
        {
            Assert.Equal(0f, group.Alpha);
            Assert.False(group.Interactable);
            Assert.False(group.BlocksRaycasts);
        }
        Assert.Equal("12,500", screen.Panel<CoinsPanel>()._coinsText.Text);
        Assert.Equal("TAP TO START", screen.Panel<MenuPanel>()._tapToStartText.Text);

        // No frame is stepped between setting the coins and reading the text, so the panel has to
        // react within the assignment itself.
        screen.Profile.Coins.Value = 12600;
        Assert.Equal("12,600", screen.Panel<CoinsPanel>()._coinsText.Text);
    }

    [Fact]
    public void The_level_bar_follows_score_progress_and_the_loaded_board()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        var bar = screen.Panel<LevelPanel>();
        // Remembered before any board arrives, since the background must keep this alpha through
        // each board change. The range makes sure it starts out neither fully clear nor fully
        // opaque.
        var backgroundAlpha = bar._progressBg.Color.A;
        Assert.InRange(backgroundAlpha, 0.05f, 0.95f);

        // Number 999 makes the next level 1000, which shows that level numbers carry no thousands
        // separator while the score of 1234 does. The colour has alpha 0.8, which the fill takes
        // over and the background ignores.
        screen.Levels.Level.Value = FakeLevelController.Board(999, new Color(0.9f, 0.2f, 0.1f, 0.8f));
        screen.Levels.Score.Value = 1234;
        screen.Levels.Progress.Value = 0.4f;

        Assert.Equal("1,234", bar._scoreText.Text);
        Assert.Equal(0.4f, bar._levelProgress.FillAmount);
        Assert.Equal("999", bar._currentLevel.Text);
        Assert.Equal("1000", bar._nextLevel.Text);
        Assert.Equal(new Color(0.9f, 0.2f, 0.1f, 0.8f), bar._levelProgress.Color);
        Assert.Equal(new Color(0.9f, 0.2f, 0.1f, backgroundAlpha), bar._progressBg.Color);

        // Clearing the board between levels leaves the bar as it was until the next board arrives.
        screen.Levels.Level.Value = null;
        Assert.Equal("999", bar._currentLevel.Text);
        screen.Levels.Level.Value = FakeLevelController.Board(1000, new Color(0.1f, 0.3f, 1f));
        Assert.Equal("1000", bar._currentLevel.Text);
        Assert.Equal("1001", bar._nextLevel.Text);
        Assert.Equal(new Color(0.1f, 0.3f, 1f, backgroundAlpha), bar._progressBg.Color);
    }

    [Theory]
    [InlineData(1, "<size=120>LEVEL 1</size>\nCOMPLETED")]
    [InlineData(12, "<size=120>LEVEL 12</size>\nCOMPLETED")]
    [InlineData(1000, "<size=120>LEVEL 1000</size>\nCOMPLETED")]
    public void The_completed_panel_names_the_level_without_separators(int level, string text)
    {
        using var screen = new ScreenFixture();
        // Only LevelNumber is set and Level stays null, so the title must come from the number and
        // not from a loaded board.
        screen.Levels.LevelNumber.Value = level;
        screen.Step();

        Assert.Equal(text, screen.Panel<LevelCompletedPanel>()._levelText.Text);
        // The size tag acts as markup only while rich text is on; without it the tag would be
        // printed as part of the title.
        Assert.True(screen.Panel<LevelCompletedPanel>()._levelText.RichText);
    }

    [Fact]
    public void Starting_play_fades_the_menu_out_and_a_completed_level_brings_its_panel_whose_button_loads_the_next_level()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        var menu = screen.Panel<MenuPanel>()._panelGroup!;
        var completed = screen.Panel<LevelCompletedPanel>();

        screen.Game.IsPlaying.Value = true;
        // Input is cut off in the same call that starts play, before the fade has run a frame, so
        // the fading menu cannot take another tap.
        Assert.False(menu.Interactable);
        screen.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(0f, menu.Alpha, 3);

        // A false value (the level ending) does not bring the menu back by itself.
        screen.Game.IsPlaying.Value = false;
        // The flag carried by OnComplete picks the panel: true brings the completed panel, false
        // the game-over one. IsPlaying alone brings neither.
        screen.Game.OnComplete.Fire(true);
        screen.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(0f, menu.Alpha, 3);
        Assert.Equal(1f, completed._panelGroup!.Alpha, 3);

        screen.Tap(completed._nextButton.SceneObject);

        // The whole list is compared, so a second call or a call to another method would fail as
        // well.
        Assert.Equal(["NextLevel"], screen.Game.Calls);
        // The tap itself steps two frames, far fewer than a fade needs to be checked as finished,
        // yet the panel must already refuse input so that one press cannot load two levels.
        Assert.False(completed._panelGroup.Interactable);
        screen.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(0f, completed._panelGroup.Alpha, 3);
        // The menu comes back through the button press: the fake controller only records NextLevel
        // and changes no value that the screen could follow.
        Assert.Equal(1f, menu.Alpha, 3);
    }

    [Fact]
    public void A_failed_level_brings_the_game_over_panel_whose_button_restarts_the_level()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        var gameOver = screen.Panel<GameOverPanel>();

        screen.Game.OnComplete.Fire(false);
        screen.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(1f, gameOver._panelGroup!.Alpha, 3);
        Assert.Equal(0f, screen.Panel<LevelCompletedPanel>()._panelGroup!.Alpha);

        screen.Tap(gameOver._nextButton.SceneObject);

        // The fake does not reload anything, so the fades checked below are the work of the screen
        // alone.
        Assert.Equal(["RestartLevel"], screen.Game.Calls);
        screen.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(0f, gameOver._panelGroup.Alpha, 3);
        Assert.Equal(1f, screen.Panel<MenuPanel>()._panelGroup!.Alpha, 3);
    }

    [Fact]
    public void Hidden_panels_ignore_taps_and_the_menu_lets_a_tap_outside_its_buttons_through_to_the_game()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        var next = screen.Panel<LevelCompletedPanel>()._nextButton.SceneObject;
        var retry = screen.Panel<GameOverPanel>()._nextButton.SceneObject;

        screen.Tap(next);
        screen.Tap(retry);
        Assert.Empty(screen.Game.Calls);

        // This is (540, 864) on the 1080 by 1920 screen, a spot in the middle with no menu button.
        // The pointer must not count as over the UI there, or the tap that starts play would be
        // swallowed, while over the city button it must count.
        var centre = new System.Numerics.Vector2(540, 1920 * 0.45f);
        Assert.False(screen.Host.IsPointerOverUi(centre));
        var city = screen.Panel<MenuPanel>()._cityButton.SceneObject;
        Assert.True(screen.Host.IsPointerOverUi(city.GetComponent<RectTransform>()!.ScreenRect.Center));
    }

    [Fact]
    public void The_menu_buttons_fire_their_streams()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        var menu = screen.Panel<MenuPanel>();
        int city = 0, settings = 0;
        menu.OpenCity.Subscribe(() => city++);
        menu.OpenSettings.Subscribe(() => settings++);

        screen.Tap(menu._cityButton.SceneObject);
        screen.Tap(menu._settingsButton.SceneObject);

        // Each stream must fire exactly once for its tap, so separate press and release events
        // would show up as a count of 2.
        Assert.Equal((1, 1), (city, settings));
        Assert.Empty(screen.Game.Calls);
    }
}
