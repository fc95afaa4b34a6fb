/*
 * Checks what the menu shows of the scores: the board's top score, the player's own best and the
 * button that opens the board. Each test starts a game, finds the widgets even while they are
 * hidden, then steps past sign-in and compares visibility and text. The starting state is varied
 * through a prepared leaderboard file, an empty board with a level to win, or the offline setting.
 */
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Services;

/// <summary>The menu's scores and leaderboard button as the player sees them, signed in or offline.</summary>
public sealed class MenuScoresTests
{
    /// <summary>
    /// Searches inactive objects too, because the tests need hold of widgets that are still hidden.
    /// It fails unless the scene has exactly one of the type.
    /// </summary>
    private static T Widget<T>(GameHarness game) where T : class => Assert.Single(game.Scene.FindComponents<T>(includeInactive: true));

    private static bool Shown(Component c) => c.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_top_score_and_leaderboard_button_appear_once_sign_in_completes_and_the_button_opens_the_board()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The only record belongs to someone else, so the top score reads 12,345 while the
        // player's own best stays 0. The file has no Player part and the record no date, and the
        // board must load all the same.
        File.WriteAllText(Path.Combine(dir, LeaderboardStore.FileName),
            $"{{\"Leaderboards\":{{\"{SocialSettings.DefaultLeaderboardId}\":[{{\"UserId\":\"ace\",\"UserName\":\"Ace\",\"Value\":12345}}]}}}}");
        using var game = new GameHarness(dir);
        game.Step();
        var best = Widget<BestScoreText>(game);
        var button = Widget<LeaderboardButton>(game);
        Assert.False(Shown(best));
        Assert.False(Shown(button));
        Assert.True(Shown(Widget<MyBestScore>(game)));
        Assert.Equal(MyBestScore.Prefix + "0", Widget<MyBestScore>(game).GetComponent<Label>()!.Text);

        // The two extra frames leave time for the top score to load once sign-in has completed.
        game.Step(LocalGamesService.SignInFrames + 2);

        Assert.True(Shown(best));
        Assert.True(Shown(button));
        Assert.Equal(BestScoreText.Prefix + "12,345", best.GetComponent<Label>()!.Text);

        game.StepSeconds(BasePanel.FadeDuration);
        // Gives the player a name first, since otherwise the tap would bring up the name card
        // instead of the board.
        game.Resolve<LocalGamesService>().RenamePlayer("Me");
        game.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        var overlay = Assert.Single(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
        Assert.Equal(("1", "Ace", "12,345"), overlay.Rows[0]);
        // The tap must be taken by the button alone and not also start a level.
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
    }

    [Fact]
    public void The_top_score_shows_nothing_on_an_empty_board_and_the_new_best_once_a_won_level_is_reported()
    {
        // The first level has two rows of three cubes, and breaking all six gives the score of 6
        // awaited below.
        using var game = FlowGame.Start(
            (1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R R", "R R R")),
            (2, FlowGame.Board(2, ["Red", "Red", "Red"], "R R R")));
        var best = Widget<BestScoreText>(game).GetComponent<Label>()!;
        var own = Widget<MyBestScore>(game).GetComponent<Label>()!;
        game.Step(LocalGamesService.SignInFrames + 4);
        Assert.True(best.SceneObject.ActiveInHierarchy);
        // On an empty board the widget is active but its text is blank, without even the prefix.
        Assert.Equal("", best.Text);

        game.StepSeconds(GameController.UnblockDelay);
        game.Key(Key.Space);
        // ToList takes a copy of the cubes, so the loop does not depend on a collection that hits
        // may change.
        foreach (var cube in game.Board().AllCubes.ToList()) game.Hit(cube);
        game.StepUntil(() => game.Resolve<IGameController>().Score.Value == 6, 5f, "the level's end");
        // The score reaches 6 before the menu texts are checked, so this half second lets the
        // report and the reload of the top score go through.
        game.StepSeconds(0.5f);

        Assert.Equal(MyBestScore.Prefix + "6", own.Text);
        Assert.Equal(BestScoreText.Prefix + "6", best.Text);
    }

    [Fact]
    public void Offline_the_top_score_and_leaderboard_button_stay_hidden()
    {
        using var game = new GameHarness(settings: s => s with { Offline = true });

        game.StepSeconds(2f);

        Assert.False(Shown(Widget<BestScoreText>(game)));
        Assert.False(Shown(Widget<LeaderboardButton>(game)));
        Assert.True(Shown(Widget<MyBestScore>(game)));
    }
}
