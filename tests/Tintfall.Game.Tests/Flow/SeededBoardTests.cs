/*
 * Checks that a generated board is decided by its seed. Generated builds a level whose colours are
 * drawn at random, BoardOf loads it in a headless game of its own and returns the board as text,
 * and the tests compare those texts. The seed arrives either through the level controller's
 * NextSeed, set before a load, or through the settings, before the game starts.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>Boards drawn from the attempt's seed: the same seed is the same board, in any game.</summary>
public sealed class SeededBoardTests
{
    private static Template Generated(int number)
    {
        var data = new LevelData
        {
            Number = number, Columns = 5, RandomGeneration = true,
            Generation = new GenerationData { Rows = 9, RandomColors = true },
        };
        Assert.True(LevelPlan.TryCreate(data, out var plan, out var field, out var reason), $"{field} {reason}");
        return LevelTemplates.Level($"Level {number}", plan);
    }

    private static string BoardOf(ulong seed)
    {
        using var game = FlowGame.Start((1, Generated(1)), (2, Generated(2)));
        var levels = game.Resolve<ILevelController>();
        // The seed has to be in place before InitLevel, because the load takes it from here.
        levels.NextSeed = seed;
        levels.InitLevel(2);
        game.Step(2);
        // Proves the load really used this seed, so equal boards cannot come from a seed that was
        // ignored.
        Assert.Equal(seed, levels.Random.Seed);
        return BoardLayout.Describe(game.Board());
    }

    [Fact]
    public void A_seed_gives_the_same_generated_board_in_every_game_and_the_next_load_draws_a_new_one()
    {
        Assert.Equal(BoardOf(77), BoardOf(77));
        Assert.NotEqual(BoardOf(77), BoardOf(78));

        using var game = FlowGame.Start((1, Generated(1)), (2, Generated(2)));
        var levels = game.Resolve<ILevelController>();
        levels.NextSeed = 77;
        levels.InitLevel(2);
        game.Step(2);
        // Loads again without setting NextSeed: a seed that outlived its one load would show up as
        // 77 again below.
        levels.InitLevel(2);
        game.Step(2);
        Assert.Null(levels.NextSeed);
        Assert.NotEqual(77UL, levels.Random.Seed);
    }

    [Fact]
    public void A_seeded_run_plays_the_same_boards_every_time()
    {
        static string FirstBoard()
        {
            // Holding back the start lets the level template be registered before App.Start loads
            // the first board.
            using var game = new GameHarness(settings: s => s with { Seed = 2026 }, start: false);
            game.Host.Resources.Register(LevelController.PathOf(1), Generated(1));
            game.App.Start();
            game.Step(2);
            return BoardLayout.Describe(game.Board());
        }
        Assert.Equal(FirstBoard(), FirstBoard());
    }
}
