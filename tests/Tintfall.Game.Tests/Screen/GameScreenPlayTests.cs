/*
 * Plays small hand-written boards through the full game and reads the panels after each stage.
 * FlowGame starts the game with a board for each level number, BreakOneWith makes one move and
 * waits for its effect, and TapOn presses the panel buttons at their place on screen. Fades and
 * cube breaks take game time, so each check comes after enough steps for the change to finish.
 */
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests;

/// <summary>The game screen over the real game: what the player sees while a level is played, won and lost.</summary>
public sealed class GameScreenPlayTests
{
    /// <summary>
    /// Inactive objects are searched too, so a panel is found even while it is switched off. Single
    /// throws when the scene holds none or more than one of the type.
    /// </summary>
    private static T Panel<T>(GameHarness game) where T : Component => game.Scene.FindComponents<T>(includeInactive: true).Single();

    private static void TapOn(GameHarness game, Button button) =>
        game.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// Makes one move, a tap when no key is given and otherwise the keys in order, then steps until
    /// the board holds fewer cubes than before. The count is read before the input, as the break
    /// could otherwise go unnoticed. The wait is limited to 5 seconds.
    /// </summary>
    private static void BreakOneWith(GameHarness game, params Key[] keys)
    {
        var board = game.Board();
        var before = board.Cubes.Count;
        if (keys.Length == 0) game.Tap();
        foreach (var key in keys) game.Key(key);
        game.StepUntil(() => board.Cubes.Count < before, 5f, $"a cube to break after {string.Join(", ", keys)}");
    }

    [Fact]
    public void The_level_bar_follows_a_level_played_to_the_end_and_the_completed_panel_leads_to_the_next_level()
    {
        using var game = FlowGame.Start(
            (1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R$ R", "R R R")),
            (2, FlowGame.Board(2, ["Red", "Red", "Red"], "R R R")));
        var levels = game.Resolve<ILevelController>();
        var bar = Panel<LevelPanel>(game);
        var menu = Panel<MenuPanel>(game);
        var completed = Panel<LevelCompletedPanel>(game);
        var coins = Panel<CoinsPanel>(game);
        game.Step();

        var colour = game.Board().Color;
        Assert.Equal(("1", "2", "0", 0f), (bar._currentLevel.Text, bar._nextLevel.Text, bar._scoreText.Text, bar._levelProgress.FillAmount));
        Assert.Equal(colour, bar._levelProgress.Color);
        // Alpha is left out of the comparison because the background takes only the hue of the
        // board and keeps its own transparency.
        Assert.Equal((colour.R, colour.G, colour.B), (bar._progressBg.Color.R, bar._progressBg.Color.G, bar._progressBg.Color.B));
        Assert.Equal(1f, menu._panelGroup!.Alpha);

        BreakOneWith(game);
        game.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(0f, menu._panelGroup.Alpha, 3);
        Assert.Equal("100", coins._coinsText.Text);
        // Five moves follow the opening tap, one broken cube each, so the six cubes end as score 6
        // and progress 1. The two Right presses form one move: only the pair together has to break
        // a cube.
        foreach (var keys in new[] { new[] { Key.Down }, [Key.Left], [Key.Down], [Key.Right, Key.Right], [Key.Down] })
        {
            BreakOneWith(game, keys);
            Assert.Equal(levels.Score.Value.FormatWithCommas(), bar._scoreText.Text);
            Assert.Equal(levels.Progress.Value, bar._levelProgress.FillAmount);
        }
        Assert.Equal(("6", 1f), (bar._scoreText.Text, bar._levelProgress.FillAmount));

        game.StepUntil(() => completed._panelGroup!.Alpha >= 1f, 3f, "the completed panel to show");
        Assert.Equal("<size=120>LEVEL 1</size>\nCOMPLETED", completed._levelText.Text);

        TapOn(game, completed._nextButton);
        // The extra tenth of a second leaves slack beyond the fade, as the panel has to go, the
        // menu to return and the next board to arrive.
        game.StepSeconds(BasePanel.FadeDuration + 0.1f);

        Assert.Equal(0f, completed._panelGroup!.Alpha, 3);
        Assert.Equal(1f, menu._panelGroup.Alpha, 3);
        Assert.Equal(2, game.Board().Number);
        Assert.Equal(("2", "3", "0", 0f), (bar._currentLevel.Text, bar._nextLevel.Text, bar._scoreText.Text, bar._levelProgress.FillAmount));
        // The new board waits behind the menu: loading it does not start play.
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
    }

    [Fact]
    public void A_lost_level_shows_game_over_and_its_button_brings_the_same_level_back()
    {
        // One Red cube sits among five Blue ones. A single move breaks a cube, and the level is
        // then lost with no further input.
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Blue", "Red", "Blue"], "B R B", "B B B")));
        var controller = game.Resolve<IGameController>();
        var gameOver = Panel<GameOverPanel>(game);
        var bar = Panel<LevelPanel>(game);
        game.Step();

        BreakOneWith(game);
        Assert.Equal("1", bar._scoreText.Text);
        game.StepUntil(() => gameOver._panelGroup!.Alpha >= 1f, 5f, "the game-over panel to show");
        Assert.Equal(0f, Panel<LevelCompletedPanel>(game)._panelGroup!.Alpha);

        TapOn(game, gameOver._nextButton);
        game.StepSeconds(BasePanel.FadeDuration + 0.1f);

        Assert.Equal(0f, gameOver._panelGroup!.Alpha, 3);
        Assert.Equal(1f, Panel<MenuPanel>(game)._panelGroup!.Alpha, 3);
        Assert.Equal(1, game.Board().Number);
        // One cube was broken before the loss, so a count of six shows that the board was rebuilt
        // in full and not merely resumed.
        Assert.Equal(6, game.Board().Cubes.Count);
        Assert.Equal(("1", "0"), (bar._currentLevel.Text, bar._scoreText.Text));
        Assert.False(controller.IsPlaying.Value);
    }
}
