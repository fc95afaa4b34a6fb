/*
 * Checks how the level controller replaces the board on screen when InitLevel is called with a
 * number. The request takes effect in the next frame, so the tests call InitLevel, look at the
 * untouched old state where that matters, and then step the game. R3 subscriptions on the
 * controller's reactive properties record what is announced and in which order.
 */
using R3;
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>Loading boards by number in place of the one on screen.</summary>
public sealed class LevelControllerTests
{
    private static readonly string[] Reds = ["Red", "Red", "Red"];

    /// <summary>
    /// The boards hold 6 and 3 cubes, so a cube count tells which of them was loaded and whether it
    /// is unbroken.
    /// </summary>
    private static GameHarness Game() => FlowGame.Start(
        (1, FlowGame.Board(1, Reds, "R R R", "R R R")),
        (2, FlowGame.Board(2, Reds, "R R R")));

    [Fact]
    public void Loading_over_a_board_swaps_it_for_the_new_one_in_the_next_frame_counters_first()
    {
        using var game = Game();
        var levels = game.Resolve<ILevelController>();
        var old = game.Board();
        // Copied before the hit, so the list includes the cube about to break; it too must outlive
        // the request and go with the old board.
        var oldCubes = old.AllCubes.ToList();
        game.Hit(game.CubeAt(0, 0));
        Assert.Equal(1, levels.Score.Value);

        // A reactive property hands its current value to a new subscriber, so Skip(1) leaves just
        // the changes in the list.
        var events = new List<string>();
        levels.Score.AsObservable().Skip(1).Subscribe(v => events.Add($"Score {v}"));
        levels.Progress.AsObservable().Skip(1).Subscribe(v => events.Add($"Progress {v}"));
        levels.Coins.AsObservable().Skip(1).Subscribe(v => events.Add($"Coins {v}"));
        levels.Level.AsObservable().Skip(1).Subscribe(b => events.Add($"Level {b?.Number}"));
        levels.LevelNumber.AsObservable().Skip(1).Subscribe(v => events.Add($"LevelNumber {v}"));

        levels.InitLevel(2);
        // The old board stays until the frame the new one comes in, so no frame is drawn without a board.
        Assert.False(old.IsDestroyed);
        Assert.All(oldCubes, c => Assert.False(c.IsDestroyed));
        Assert.Same(old, levels.Level.Value);
        Assert.Empty(events);

        game.Step();
        Assert.True(old.IsDestroyed);
        Assert.All(oldCubes, c => Assert.True(c.IsDestroyed));
        // Score and Progress are reset before Level is announced, so a listener to Level does not
        // read the old board's counters. Coins is missing because its value did not change.
        Assert.Equal(["Score 0", "Progress 0", "Level 2", "LevelNumber 2"], events);
        Assert.NotSame(old, levels.Level.Value);
        Assert.Equal(3, game.Board().Cubes.Count);
        Assert.Single(game.Scene.FindComponents<Level>());
    }

    [Fact]
    public void Two_requests_before_the_new_board_is_in_load_one_board_the_later_number()
    {
        using var game = Game();
        var levels = game.Resolve<ILevelController>();
        levels.InitLevel(2);
        levels.InitLevel(1);
        // Three frames instead of one, so that a second load queued behind the first would have
        // time to show up.
        game.Step(3);

        Assert.Single(game.Scene.FindComponents<Level>());
        Assert.Equal(1, game.Board().Number);
        Assert.Equal(6, game.Board().Cubes.Count);
        Assert.Equal(1, levels.LevelNumber.Value);
    }

    [Fact]
    public void Loading_the_same_number_again_gives_a_fresh_board_without_announcing_the_number_again()
    {
        using var game = Game();
        var levels = game.Resolve<ILevelController>();
        var old = game.Board();
        game.Hit(game.CubeAt(0, 0));
        int numberNotes = 0;
        // Counts announcements after the current value. Setting 1 over 1 is no change for a
        // reactive property, so the count must stay at 0 although the board is replaced.
        levels.LevelNumber.AsObservable().Skip(1).Subscribe(_ => numberNotes++);

        levels.InitLevel(1);
        game.Step();

        Assert.NotSame(old, game.Board());
        Assert.Equal(6, game.Board().Cubes.Count);
        Assert.Equal(0, numberNotes);
    }

    [Fact]
    public void A_number_without_a_template_plays_a_random_template_that_already_carries_the_requested_number()
    {
        using var game = Game();
        var levels = game.Resolve<ILevelController>();
        var announced = new List<int>();
        // The number is read inside the callback, at the moment the board is announced. A
        // template's own number corrected afterwards would be caught here, which the later look at
        // Board().Number could not do.
        levels.Level.AsObservable().Skip(1).Subscribe(b => announced.Add(b!.Number));

        levels.InitLevel(9999);
        game.Step();

        Assert.Equal([9999], announced);
        Assert.Equal(9999, levels.LevelNumber.Value);
        Assert.Equal(9999, game.Board().Number);
        Assert.Contains(game.Logs.Messages, m => m.Contains("Levels/Level 9999"));
    }
}
