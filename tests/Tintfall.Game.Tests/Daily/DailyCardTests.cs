using Tintfall.Engine;

namespace Tintfall.Tests.Daily;

/// <summary>The DAILY button and its card, as a player uses them between levels.</summary>
public sealed class DailyCardTests
{
    private static T Panel<T>(GameHarness game) where T : Component => game.Scene.FindComponents<T>(includeInactive: true).Single();

    private static void TapOn(GameHarness game, Button button) => game.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);

    private static Rect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    // The card's picture is the frame's last child (its shadows come first); y grows upwards.
    private static float BlankUnderPlay(DailyPanel card, SceneObject lowest) =>
        RectOf(lowest).Y - RectOf(card._cardFrame.Children[^1]).Y;

    [Fact]
    public void The_daily_button_opens_the_card_play_starts_todays_board_and_back_returns_to_the_saved_level()
    {
        using var game = new GameHarness();
        game.StepSeconds(1);
        var menu = Panel<MenuPanel>(game);
        var card = Panel<DailyPanel>(game);
        var controller = game.Resolve<IGameController>();
        Assert.False(card.IsShown);

        TapOn(game, menu._dailyButton!);
        game.StepSeconds(0.5f);
        Assert.True(card.IsShown);
        Assert.Equal(DailyPanel.DateText(DailyBoard.Today()), card._dateText.Text);
        Assert.Equal("-", card._bestText.Text);
        Assert.Equal("0 DAYS", card._streakText.Text);
        // Nothing to watch yet, and no daily board to leave.
        Assert.False(card._watchButton.SceneObject.ActiveSelf);
        Assert.False(card._levelsButton.SceneObject.ActiveSelf);
        // ... so the card ends under PLAY, with no empty half card below it.
        var top = RectOf(card._cardFrame.Children[^1]).YMax;
        Assert.InRange(BlankUnderPlay(card, card._playButton.SceneObject), 1f, RectOf(card._playButton.SceneObject).Height);

        // Space presses the card's main button: PLAY.
        game.Key(Key.Space);
        game.StepSeconds(0.5f);
        Assert.False(card.IsShown);
        Assert.Equal(DailyBoard.Today(), controller.Daily);
        var board = game.Resolve<ILevelController>().Level.Value!;
        Assert.Equal(DailyBoard.Today(), board.Daily);
        Assert.Equal(DailyBoard.Columns, board.Columns);
        var bar = Panel<LevelPanel>(game);
        // The bar reads as a date and a goal, not as "from the 4th to January".
        Assert.StartsWith(DailyBoard.Today().Day.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n", bar._currentLevel.Text);
        Assert.Contains(DailyBoard.Today().ToString("MMM", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant(), bar._currentLevel.Text);
        Assert.Equal(LevelPanel.DailyGoalText, bar._nextLevel.Text);

        TapOn(game, menu._dailyButton!);
        game.StepSeconds(0.5f);
        Assert.True(card._levelsButton.SceneObject.ActiveSelf);
        // The card grew downwards for BACK TO LEVELS and keeps its top.
        Assert.Equal(top, RectOf(card._cardFrame.Children[^1]).YMax, 0.5f);
        Assert.InRange(BlankUnderPlay(card, card._levelsButton.SceneObject), 1f, RectOf(card._levelsButton.SceneObject).Height);
        Assert.True(RectOf(card._levelsButton.SceneObject).YMax < RectOf(card._playButton.SceneObject).Y);
        TapOn(game, card._levelsButton);
        game.StepSeconds(0.5f);
        Assert.Null(controller.Daily);
        Assert.Null(game.Resolve<ILevelController>().Level.Value!.Daily);
        Assert.Equal(1, game.Resolve<ILevelController>().LevelNumber.Value);
    }
}
