/*
 * Drives the game controller through the cycle around a board and checks the total score, the play
 * state and the JSON stored under SavedKeys.Game. Play starts from simulated taps, while level
 * ends are reported by firing OnComplete directly, so no board has to be cleared first. Points are
 * put into the level controller's Score before the end is reported, because a win adds that value
 * to the total. Saved progress must be in place before the game scene is entered, so it goes in
 * through the prepare step of FlowGame.Start.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>The play cycle around the boards: start taps, level ends, the saved progress, the first city visit.</summary>
public sealed class GameControllerTests
{
    private static readonly string[] Reds = ["Red", "Red", "Red"];

    /// <summary>
    /// Registers boards for levels 1 to 3 with 6, 9 and 3 cubes. The third gives the city tests a
    /// board to come back to once level 2 is done.
    /// </summary>
    private static GameHarness TwoLevels(Action<GameHarness>? prepare = null) => FlowGame.Start(prepare,
        (1, FlowGame.Board(1, Reds, "R R R", "R R R")),
        (2, FlowGame.Board(2, Reds, "R R R", "R R R", "R R R")),
        (3, FlowGame.Board(3, Reds, "R R R")));

    /// <summary>
    /// Writes the whole record, so an argument left out overwrites what was stored. Called from the
    /// prepare step, it runs before the scene loads and thus decides the level the game starts on.
    /// </summary>
    private static void SaveProgress(GameHarness game, int level, int score, bool cityPlayed = false) =>
        game.Resolve<IPrefsService>().Save(SavedKeys.Game, new GameRepository { Level = level, Score = score, CityPlayed = cityPlayed });

    [Fact]
    public void A_new_profile_starts_on_level_1_with_no_score_and_the_first_tap_starts_play()
    {
        using var game = TwoLevels();
        var controller = game.Resolve<IGameController>();
        var levels = game.Resolve<ILevelController>();

        Assert.Equal(1, levels.LevelNumber.Value);
        Assert.Equal(1, game.Board().Number);
        Assert.Equal(0, controller.Score.Value);
        Assert.False(controller.IsPlaying.Value);

        game.Tap();
        Assert.True(controller.IsPlaying.Value);
    }

    [Fact]
    public void After_a_level_end_the_next_board_ignores_taps_for_half_a_second_of_game_time()
    {
        using var game = TwoLevels();
        var controller = game.Resolve<IGameController>();
        game.Tap();
        controller.OnComplete.Fire(true);
        // Taps on the level-completed panel do nothing while it is up.
        game.StepSeconds(1f);
        game.Tap();
        Assert.False(controller.IsPlaying.Value);

        // The panel's button loads the next board; the tap on it must not start that board.
        var next = game.Scene.FindComponent<LevelCompletedPanel>()!._nextButton;
        game.Tap(next.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.False(controller.IsPlaying.Value);
        // Halfway through the lock: the board of level 2 is already in, yet a tap at 0.25 s is
        // still refused.
        game.StepSeconds(0.25f);
        Assert.Equal(2, game.Board().Number);
        game.Tap();
        Assert.False(controller.IsPlaying.Value);

        // The second quarter brings the wait to 0.25 + 0.25 = 0.5 s, where the lock ends and the
        // same tap starts play.
        game.StepSeconds(0.25f);
        game.Tap();
        Assert.True(controller.IsPlaying.Value);
    }

    [Fact]
    public void A_level_lost_before_the_start_delay_ran_out_is_not_reopened_by_that_delay()
    {
        using var game = TwoLevels();
        var controller = game.Resolve<IGameController>();
        // The button goes down and one frame runs, so play has just begun when the loss is fired
        // below.
        game.Input.PressMouse(MouseButton.Left, new System.Numerics.Vector2(540, 1000));
        game.Step();
        Assert.True(controller.IsPlaying.Value);
        controller.OnComplete.Fire(false);

        // A full second gives a pending start delay time to run out; the refused tap then shows
        // that it did not open the lost level for play.
        game.StepSeconds(1f);
        game.Tap();
        Assert.False(controller.IsPlaying.Value);
    }

    [Fact]
    public void A_level_end_reported_twice_advances_and_scores_the_level_once()
    {
        using var game = TwoLevels(g => SaveProgress(g, level: 1, score: 40));
        var controller = game.Resolve<IGameController>();
        var sounds = new Sounds(game);
        game.Tap();
        game.Resolve<ILevelController>().Score.Value = 6;
        sounds.Mark();

        // The first report decides: 40 saved + 6 earned = 46 and level 1 becomes 2. The repeated
        // win would otherwise give 52 and level 3, and the late loss must not undo anything.
        controller.OnComplete.Fire(true);
        controller.OnComplete.Fire(true);
        controller.OnComplete.Fire(false);

        Assert.Equal(46, controller.Score.Value);
        Assert.Equal("{\"Level\":2,\"Score\":46,\"CityPlayed\":false}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game));
        Assert.Equal(["LevelPass"], sounds.Played());
    }

    [Fact]
    public void A_failed_level_keeps_the_saved_total_and_level_and_restarts_the_same_number()
    {
        using var game = TwoLevels(g => SaveProgress(g, level: 2, score: 40));
        var controller = game.Resolve<IGameController>();
        // The stored text is compared as a whole, so a change to any field of the record would
        // show, not just one to the score.
        var before = PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game);
        game.Tap();
        game.Resolve<ILevelController>().Score.Value = 5;

        controller.OnComplete.Fire(false);
        controller.RestartLevel();
        game.Step();

        Assert.Equal(40, controller.Score.Value);
        Assert.Equal(before, PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game));
        Assert.Equal(2, game.Board().Number);
        Assert.Equal(0, game.Resolve<ILevelController>().Score.Value);
    }

    [Fact]
    public void Completing_level_2_opens_the_city_once_and_a_later_visit_to_the_game_does_not_open_it_again()
    {
        using var game = TwoLevels(g => SaveProgress(g, level: 2, score: 10));
        var controller = game.Resolve<IGameController>();
        game.Tap();
        game.Resolve<ILevelController>().Score.Value = 9;
        // The win alone saves level 3 and 10 + 9 = 19 points but leaves CityPlayed false; the flag
        // changes when the player moves on with NextLevel.
        controller.OnComplete.Fire(true);
        Assert.Equal("{\"Level\":3,\"Score\":19,\"CityPlayed\":false}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game));

        controller.NextLevel();
        // The flag is stored before the city scene has opened, so the visit counts as made from
        // the moment it is requested.
        Assert.Equal("{\"Level\":3,\"Score\":19,\"CityPlayed\":true}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game));
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName, 5f, "the city to open");

        game.Resolve<IGameManager>().CloseCity();
        game.StepUntil(() => game.Scene.Name == GameApp.GameSceneName, 5f, "the game to come back");
        // The extra second leaves room for a second opening to happen; the scene name and the
        // empty Pending then show that none took place or is queued.
        game.StepSeconds(1f);
        Assert.Equal(GameApp.GameSceneName, game.Scene.Name);
        Assert.Null(game.Host.Scenes.Pending);
        Assert.Equal(3, game.Board().Number);
        Assert.Equal(19, game.Resolve<IGameController>().Score.Value);
    }

    [Fact]
    public void A_saved_level_of_3_whose_city_never_opened_opens_it_when_the_game_starts()
    {
        using var game = TwoLevels(g => SaveProgress(g, level: 3, score: 0));
        // Start has returned after a single frame, and the flag passed in as false is already
        // stored as true, ahead of the scene change awaited next.
        Assert.Contains("\"CityPlayed\":true", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game));
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName, 5f, "the city to open");
    }
}
