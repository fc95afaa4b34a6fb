/*
 * Plays hand-made boards with real taps and swipes and lets the ball, the gates and the cubes
 * bring about the level's end by themselves. BreakOneWith makes one move and waits for its cube,
 * so a test reads as the list of moves that clears the board. Subscriptions to OnComplete collect
 * the reported ends, and the game then runs on for a while to show that a single one arrives. Both
 * tests also follow the time scale, which rises during play and must be back at 1 after the end.
 */
using Tintfall.Engine;
using Tintfall.Tests;

namespace Tintfall.Tests.Flow;

/// <summary>Whole levels played with taps and swipes, as a player does.</summary>
public sealed class PlayTests
{
    /// <summary>Taps (no keys) or swipes with the keys given, then waits for the one cube that breaks.</summary>
    private static void BreakOneWith(GameHarness game, params Key[] keys)
    {
        // The board and its count are taken before the input, so a cube that breaks at once is
        // still noticed. The final check fails if one move breaks two cubes.
        var board = game.Board();
        var before = board.Cubes.Count;
        if (keys.Length == 0) game.Tap();
        // Keys are sent in the order given, so Right, Right carries the ball across two lanes,
        // from the left one to the right one.
        foreach (var key in keys) game.Key(key);
        game.StepUntil(() => board.Cubes.Count < before, 5f, $"a cube to break after {string.Join(", ", keys)}");
        Assert.Equal(before - 1, board.Cubes.Count);
    }

    [Fact]
    public void A_hand_made_level_played_from_the_start_tap_to_the_end_completes_once_and_saves_the_progress()
    {
        // The moves below clear the columns in the order middle, left, right, top cube before
        // bottom cube. The middle top cube, marked with $, is therefore first and brings the 100
        // coins.
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R$ R", "R R R")));
        var controller = game.Resolve<IGameController>();
        var levels = game.Resolve<ILevelController>();
        var completed = new List<(bool Success, double At)>();
        controller.OnComplete.Subscribe(s => completed.Add((s, game.Host.Time.TimeSinceStart)));
        var sounds = new Sounds(game);
        // Nothing is stored yet, so the record checked at the end must come from this win.
        Assert.False(game.Resolve<IPrefsService>().HasKey(SavedKeys.Game));

        BreakOneWith(game);
        Assert.True(controller.IsPlaying.Value);
        Assert.Equal(100, game.Resolve<IProfileManager>().Coins.Value);
        BreakOneWith(game, Key.Down);
        BreakOneWith(game, Key.Left);
        BreakOneWith(game, Key.Down);
        BreakOneWith(game, Key.Right, Key.Right);
        BreakOneWith(game, Key.Down);
        var emptiedAt = game.Host.Time.TimeSinceStart;
        Assert.Empty(game.Board().Cubes);
        Assert.True(game.Host.Time.TimeScale > 1f);
        sounds.Mark();

        game.StepUntil(() => completed.Count > 0, 3f, "the level to complete");
        // Runs on after the first report, so a second one would land in the list and fail
        // Assert.Single.
        game.StepSeconds(2f);

        var (success, at) = Assert.Single(completed);
        Assert.True(success);
        // Completion comes CompleteDelay after the last cube broke; the margins of 0.02 and 0.05 s
        // allow for the frames in which the two moments are noticed.
        Assert.InRange(at - emptiedAt, CubeCollideState.CompleteDelay - 0.02, CubeCollideState.CompleteDelay + 0.05);
        Assert.Equal(6, levels.Score.Value);
        Assert.Equal(1f, levels.Progress.Value);
        Assert.Equal(100, levels.Coins.Value);
        Assert.False(controller.IsPlaying.Value);
        Assert.Equal(6, controller.Score.Value);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Contains("LevelPass", sounds.Played());
        Assert.Equal("{\"Level\":2,\"Score\":6,\"CityPlayed\":false}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game));
    }

    [Fact]
    public void Hitting_a_cube_of_another_colour_loses_saves_nothing_and_puts_the_speed_back()
    {
        // The middle gate is red and its column holds red above blue: the first cube matches the
        // ball, and the next one down is the wrong colour, so the level is lost without a further
        // move.
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Blue", "Red", "Blue"], "B R B", "B B B")));
        var controller = game.Resolve<IGameController>();
        var completed = new List<bool>();
        controller.OnComplete.Subscribe(completed.Add);
        var sounds = new Sounds(game);

        BreakOneWith(game);
        Assert.True(game.Host.Time.TimeScale > 1f);
        game.StepUntil(() => completed.Count > 0, 5f, "the ball to land on the blue cube");
        game.StepSeconds(1.5f);

        Assert.Equal([false], completed);
        Assert.False(controller.IsPlaying.Value);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Equal(0, controller.Score.Value);
        Assert.Equal(1, sounds.Count("Lose"));
        Assert.Equal(0, sounds.Count("LevelPass"));
        // One cube was broken before the loss, yet neither its point nor any other progress is
        // stored for the new profile.
        Assert.False(game.Resolve<IPrefsService>().HasKey(SavedKeys.Game));

        // The failed level comes back as a fresh board with the same number.
        var failedBoard = game.Board();
        controller.RestartLevel();
        game.Step();
        Assert.NotSame(failedBoard, game.Board());
        Assert.True(failedBoard.IsDestroyed);
        Assert.Equal(1, game.Board().Number);
        Assert.Equal(6, game.Board().Cubes.Count);
        Assert.Equal(0, game.Resolve<ILevelController>().Score.Value);
    }
}
