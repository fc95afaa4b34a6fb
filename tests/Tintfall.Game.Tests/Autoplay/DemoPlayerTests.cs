using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Autoplay;

/// <summary>The demo player plays real levels headless, through input alone.</summary>
public sealed class DemoPlayerTests
{
    [Fact]
    public void On_a_new_profile_it_accepts_the_privacy_policy_and_plays_the_first_levels_to_the_number_asked_for()
    {
        using var game = AutoplayGame.Start(levels: 2, privacyAccepted: false);
        game.RunUntilOver(maxSeconds: 180);

        var session = game.Session();
        Assert.True(session.IsFinished);
        Assert.Equal(2, session.Completed);
        var saved = game.SavedProgress();
        Assert.Equal(3, saved.Level);
        Assert.True(saved.Score > 0);
        Assert.True(game.Resolve<IPrefsService>().LoadBool(SavedKeys.PrivacyAccepted));
        var summary = AutoplayGame.ParseSummary(session.SummaryLine());
        Assert.Equal((2, saved.Score, game.SavedCoins()), (summary["completed"], summary["score"], summary["coins"]));
        Assert.Equal(session.Frames, summary["frames"]);

        // Done: the player stops, so the level-completed panel stays up and level 3 does not begin.
        game.StepSeconds(3);
        Assert.Equal(2, session.Completed);
        Assert.Equal(2, game.Board().Number);
    }

    public static TheoryData<string, string[], string[]> Traps => new()
    {
        // The middle gate drops the ball red onto red, and blue lies under it: it must leave the lane in time.
        { "blue under red", ["Blue", "Red", "Blue"], ["B R B", "B B B"] },
        // No gate matches the top of its own lane: the ball has to slide over after taking its colour.
        { "every gate off by one", ["Red", "Green", "Blue"], ["G B R", "B R G", "R G B"] },
        // Deep single-colour wells beside cubes of other colours.
        { "wells", ["Green", "Yellow", "Green"], ["Y G Y", "Y G Y", "G G G", "Y Y Y"] },
    };

    [Theory]
    [MemberData(nameof(Traps))]
    public void It_clears_boards_that_punish_a_wrong_landing_without_losing_once(string what, string[] gates, string[] rows)
    {
        using var game = AutoplayGame.Start(levels: 1, boards: (1, AutoplayGame.Board(1, gates, rows)));
        game.RunUntilOver(maxSeconds: 120);

        var session = game.Session();
        Assert.True(session.IsFinished, what);
        Assert.Equal(0, session.Failed);
        Assert.Equal(rows.Length * gates.Length, game.SavedProgress().Score);
    }

    [Fact]
    public void A_row_no_gate_can_colour_the_ball_for_is_broken_by_a_fire_ball_aimed_at_its_middle()
    {
        using var game = AutoplayGame.Start(levels: 1, boards: (1, AutoplayGame.Board(1, ["Red", "Red", "Blue"], "R fire R", "B B B")));
        // Once the blue gate is red too, only the fire ball the power-up cube hands to a gate breaks blue cubes,
        // and only a hit in the middle of the row breaks all three.
        game.Board().ColorTriggers[2].Id = ColorId.Red;
        game.RunUntilOver(maxSeconds: 120);

        Assert.True(game.Session().IsFinished);
        Assert.Equal(0, game.Session().Failed);
    }

    [Fact]
    public void Unplugged_from_the_input_it_changes_nothing_and_plugged_back_in_it_plays()
    {
        using var game = AutoplayGame.Start(levels: 1, boards: (1, AutoplayGame.Board(1, ["Blue", "Red", "Blue"], "B R B", "B B B")));
        var player = game.Player();
        var board = game.Board();
        var ball = board.Ball!;
        var start = ball.Transform.Position.X;
        game.Host.RemoveInputSource(player);

        game.StepSeconds(5);

        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
        Assert.Equal(6, board.Cubes.Count);
        Assert.Equal(ColorId.None, ball.ColorId);
        Assert.Equal(start, ball.Transform.Position.X);
        Assert.Equal(0, player.Gestures);
        Assert.False(game.Resolve<IPrefsService>().HasKey(SavedKeys.Game));

        game.Host.AddInputSource(player);
        game.RunUntilOver(maxSeconds: 60);

        Assert.Equal(1, game.Session().Completed);
        Assert.True(player.Gestures > 0);
        Assert.Empty(board.Cubes);
    }

    [Fact]
    public void On_a_board_it_cannot_win_it_never_lands_on_a_wrong_colour_and_the_run_ends_as_stuck()
    {
        using var game = AutoplayGame.Start(levels: 1, boards: (1, AutoplayGame.Board(1, ["Red", "Red", "Blue"], "B B B")));
        // With no blue gate and no power-up anywhere the ball can only keep away from the cubes.
        game.Board().ColorTriggers[2].Id = ColorId.Red;
        var session = game.Session();
        session.StuckAfterSeconds = 20;
        game.RunUntilOver(maxSeconds: 30);

        Assert.True(session.IsStuck);
        Assert.False(session.IsFinished);
        Assert.Equal((0, 0), (session.Completed, session.Failed));
        Assert.Equal(3, game.Board().Cubes.Count);
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
        Assert.StartsWith("autoplay: completed=0 failed=0 score=0 coins=0 frames=", session.SummaryLine());
    }
}
