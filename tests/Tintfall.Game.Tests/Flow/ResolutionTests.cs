/*
 * Checks what a single hit does to a small cube grid: which cubes break and in what order, what
 * score, progress and coins follow, and which clips play. A test starts a headless game on a board
 * written as text rows, subscribes its listeners, usually hands the ball a power-up, and then
 * delivers the hit. Listeners have to be in place before the hit, because the hit cube breaks
 * within that call. Fire and colour results are read straight after it, while lightning spreads
 * its strikes over later frames and needs the game stepped.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>What one hit of the ball on a cube breaks and pays, driven through the state machine as the ball drives it.</summary>
public sealed class ResolutionTests
{
    /// <summary>
    /// One gate per column of the three-column boards. Tests where gate colours play no part use
    /// three red gates instead.
    /// </summary>
    private static readonly string[] RgbGates = ["Red", "Green", "Blue"];

    /// <summary>Records every break as (row, column, scaled time).</summary>
    private static List<(int Row, int Column, double At)> WatchBreaks(GameHarness game)
    {
        var breaks = new List<(int, int, double)>();
        // Subscribes to the cubes of the board that is current now, so a board loaded later is not
        // watched. The time is read inside the callback, which gives breaks of the same frame the
        // same time.
        foreach (var cube in game.Board().AllCubes)
        {
            var c = cube;
            c.OnBreak.Subscribe(() => breaks.Add((c.Row, c.Column, game.Host.Time.TimeSinceStart)));
        }
        return breaks;
    }

    /// <summary>
    /// Drops the times but keeps the order, so comparing the result with a list also checks the
    /// sequence of breaks.
    /// </summary>
    private static (int, int)[] Places(List<(int Row, int Column, double At)> breaks) =>
        breaks.Select(b => (b.Row, b.Column)).ToArray();

    /// <summary>
    /// The grid is laid out so that no two side-by-side cubes share a colour, which shows that
    /// colour plays no part. A hit on 1,1 takes the cube above, left, right and below, five in all;
    /// the corner 0,0 has just two neighbours, so three break.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1,1 0,1 1,0 1,2 2,1")]
    [InlineData(0, 0, "0,0 0,1 1,0")]
    [InlineData(2, 1, "2,1 1,1 2,0 2,2")]
    public void A_fire_ball_breaks_the_hit_cube_then_its_grid_neighbours_of_any_colour_from_the_top_down(int row, int column, string expected)
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, RgbGates, "R G B", "B R G", "G B R")));
        var breaks = WatchBreaks(game);
        var sounds = new Sounds(game);
        game.GiveBall(PowerUpId.FireBall);
        // Marked after the power-up is given, so whatever that step played is left out of the
        // expected clips.
        sounds.Mark();

        game.Hit(game.CubeAt(row, column));

        // Turns "1,1 0,1" into the pairs (1,1) and (0,1), in the order the breaks must come.
        var want = expected.Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();
        Assert.Equal(want, Places(breaks));
        Assert.Equal(want.Length, game.Resolve<ILevelController>().Score.Value);
        Assert.Equal(9 - want.Length, game.Board().Cubes.Count);
        Assert.Equal(["FireBall"], sounds.Played());
        Assert.Null(game.Board().Ball!.ActivePowerUp);
        // Every break speeds the game up a little.
        Assert.Equal(1f + 0.005f * want.Length, game.Host.Time.TimeScale, 4);
    }

    /// <summary>
    /// Groups join through sides, not by colour alone. From 0,0 the reds run down the middle to
    /// 2,2, five cubes; the blue at 1,0 breaks alone because the red 1,1 separates it from the
    /// blues on the right.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0,0 0,1 1,1 2,1 2,2")]
    [InlineData(1, 0, "1,0")]
    [InlineData(0, 2, "0,2 1,2")]
    public void A_colour_ball_breaks_the_whole_connected_group_of_the_hit_cubes_colour_once_each(int row, int column, string expected)
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, RgbGates, "R R B", "B R B", "G R R")));
        var breaks = WatchBreaks(game);
        var sounds = new Sounds(game);
        game.GiveBall(PowerUpId.ColorBall);
        sounds.Mark();

        game.Hit(game.CubeAt(row, column));

        var want = expected.Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();
        Assert.Equal(want, Places(breaks));
        Assert.Equal(want.Length, game.Resolve<ILevelController>().Score.Value);
        // Progress is the broken share of the nine cubes: a group of five leaves four, and 1 - 4/9
        // is about 0.556.
        Assert.Equal(1f - (9 - want.Length) / 9f, game.Resolve<ILevelController>().Progress.Value, 5);
        Assert.Equal(["ElectricZap"], sounds.Played());
        Assert.Null(game.Board().Ball!.ActivePowerUp);
    }

    [Fact]
    public void A_lightning_ball_strikes_the_hit_cube_and_the_six_topmost_others_a_strike_every_0_15_s()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R R", "R R R", "R R R")));
        var breaks = WatchBreaks(game);
        var sounds = new Sounds(game);
        game.GiveBall(PowerUpId.LightningBall);
        sounds.Mark();

        // No frame has run when the next line checks the breaks, so just the hit cube is gone; the
        // other six strikes come from stepping. Six gaps of 0.15 s take about 0.9 s, well inside
        // the 2 s.
        game.Hit(game.CubeAt(2, 2));
        Assert.Equal([(2, 2)], Places(breaks));
        game.StepSeconds(2f);

        Assert.Equal([(2, 2), (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2)], Places(breaks));
        // A strike can land only on a frame, so a gap may run over by up to about one frame of
        // 1/60 s; the 0.02 allows for that, and the 1e-4 for rounding.
        for (int i = 1; i < breaks.Count; i++)
            Assert.InRange(breaks[i].At - breaks[i - 1].At, CubeCollideState.LightningInterval - 1e-4, CubeCollideState.LightningInterval + 0.02);
        // Each strike sounds twice: the routine's own zap and the strike effect's; each break dips the music.
        Assert.Equal(14, sounds.Count("Lightning"));
        Assert.Equal(7, ((SoundLog)game.Platform.Audio).Ducks);
        // This is the clip of a plain break, which lightning replaces rather than adds to.
        Assert.DoesNotContain("Breaking2", sounds.Played());
        Assert.Null(game.Board().Ball!.ActivePowerUp);
        Assert.Equal(2, game.Board().Cubes.Count);
    }

    [Fact]
    public void Overlapping_lightning_hits_break_score_and_pay_each_cube_once_and_complete_the_level_once()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R$ R", "R$ R R", "R R R$")));
        var levels = game.Resolve<ILevelController>();
        var breaks = WatchBreaks(game);
        var completed = new List<bool>();
        game.Resolve<IGameController>().OnComplete.Subscribe(completed.Add);
        game.GiveBall(PowerUpId.LightningBall);

        game.Hit(game.CubeAt(2, 2));
        // Three frames are 0.05 s, less than one strike interval, so the first run has broken just
        // 2,2 when the next hit arrives. Cubes such as 0,0 then stand on the list of more than one
        // run.
        game.Step(3);
        // While the strikes go on the ball still carries the lightning: touching cubes that the first run has yet
        // to reach starts further runs over what is left, each list overlapping the others.
        game.Hit(game.CubeAt(1, 0));
        game.Step(3);
        game.Hit(game.CubeAt(2, 1));
        game.StepSeconds(4f);

        Assert.Empty(game.Board().Cubes);
        Assert.Equal(9, breaks.Count);
        // This count compares times as well, so a cube broken at two different moments would get
        // past it. The count by place below catches that case.
        Assert.Equal(9, breaks.Distinct().Count());
        Assert.Equal(9, breaks.Select(b => (b.Row, b.Column)).Distinct().Count());
        Assert.Equal(9, levels.Score.Value);
        Assert.Equal(1f, levels.Progress.Value);
        // Three coin cubes at 100 each, although several runs may have listed them.
        Assert.Equal(300, levels.Coins.Value);
        Assert.Equal(300, game.Resolve<IProfileManager>().Coins.Value);
        Assert.Equal([true], completed);
    }

    [Fact]
    public void A_run_that_outlives_the_lightning_of_an_overlapping_run_still_strikes_the_cubes_it_breaks()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R R", "R R R", "R R R", "R R R", "R R R")));
        var sounds = new Sounds(game);
        var ball = game.Board().Ball!;
        game.GiveBall(PowerUpId.LightningBall);
        game.Hit(game.CubeAt(4, 2));
        // 27 frames are 0.45 s, about half of the 0.9 s the first run needs. The second run
        // therefore goes on for roughly another 0.45 s after the first has spent the charge.
        game.Step(27);
        // Half a second in, a second run starts over what is left; the first ends before it and spends the charge.
        game.Hit(game.CubeAt(4, 0));

        var silent = new List<int>();
        int unchargedBreaks = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // The cube count before the step and the fresh mark tie breaks and sounds to this one
            // frame, so a strike heard in another frame cannot hide a silent break.
            int cubes = game.Board().Cubes.Count;
            sounds.Mark();
            game.Step();
            if (game.Board().Cubes.Count == cubes) continue;
            if (ball.ActivePowerUp is null) unchargedBreaks++;
            if (sounds.Count("Lightning") == 0) silent.Add(frame);
        }

        // Guards against an empty pass: if no cube broke after the charge was gone, the silence
        // check would prove nothing.
        Assert.True(unchargedBreaks > 0, "the second run never outlived the first");
        Assert.Empty(silent);
    }

    [Fact]
    public void A_lightning_run_still_striking_when_its_board_is_replaced_leaves_the_new_board_alone()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R R", "R R R", "R R R")));
        var levels = game.Resolve<ILevelController>();
        var completed = new List<bool>();
        game.Resolve<IGameController>().OnComplete.Subscribe(completed.Add);
        game.GiveBall(PowerUpId.LightningBall);
        game.Hit(game.CubeAt(0, 0));
        game.Step(3);

        // Loads the level again while six strikes are still due. The 3 s that follow are longer
        // than the old run could last, so a leftover strike would show as a missing cube or a
        // score above 0.
        levels.InitLevel(1);
        game.StepSeconds(3f);

        Assert.Equal(9, game.Board().Cubes.Count);
        Assert.Equal(0, levels.Score.Value);
        Assert.Equal(0f, levels.Progress.Value);
        Assert.Empty(completed);
    }

    [Fact]
    public void A_level_lost_while_a_run_is_still_breaking_is_not_completed_when_that_run_empties_the_board()
    {
        // Six cubes are few enough for one lightning run, the hit cube and up to six others, to
        // empty the board, blue cube included.
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Blue"], "R R R", "R R B")));
        var completed = new List<bool>();
        game.Resolve<IGameController>().OnComplete.Subscribe(completed.Add);
        var ball = game.Board().Ball!;
        var blue = game.CubeAt(1, 2);
        game.StepSeconds(0.5f);
        game.GiveBall(PowerUpId.LightningBall);
        game.Hit(game.CubeAt(0, 0));
        game.Step(3);

        // An overlapping run has ended and spent the lightning; this run still has cubes to go, and the bare ball
        // lands on the blue cube before it resumes.
        ball.ClearPowerUp();
        ((ICollisionHandler)ball).OnCollisionEnter(new Collision(blue.GetComponent<Collider>()!, new(0, -5, 0), Vector3.UnitY, blue.Transform.Position));
        // Five strikes remain at most, about 0.75 s, so the board empties after the loss. The
        // completion event must have carried the single false of that loss and no true after it.
        game.StepSeconds(2f);

        Assert.Empty(game.Board().Cubes);
        Assert.Equal([false], completed);
    }

    [Fact]
    public void A_coin_cube_on_a_balance_near_the_top_leaves_it_at_the_top_instead_of_wrapping()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R$ R R", "R R R")));
        var profile = game.Resolve<IProfileManager>().Coins;
        // A coin cube pays 100 and just 30 fit below the largest int, so a plain addition would
        // turn the balance negative.
        profile.Value = int.MaxValue - 30;
        game.Hit(game.CubeAt(0, 0));
        Assert.Equal(int.MaxValue, profile.Value);
        Assert.Equal($"{{\"Coins\":{int.MaxValue}}}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
    }

    [Fact]
    public void Coin_cubes_pay_a_hundred_each_with_one_coin_sound_per_hit_and_a_coin_effect_per_coin()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R$ R$ R$", "R R R")));
        var levels = game.Resolve<ILevelController>();
        var profile = game.Resolve<IProfileManager>().Coins;
        var sounds = new Sounds(game);
        sounds.Mark();

        // A plain cube first, to show that it pays nothing and plays the ordinary break clip.
        game.Hit(game.CubeAt(1, 0));
        Assert.Equal(0, levels.Coins.Value);
        Assert.Equal(["Breaking2"], sounds.Played());

        game.GiveBall(PowerUpId.FireBall);
        sounds.Mark();
        // Fire on 0,1 breaks 0,0 and 0,2 beside it and 1,1 below, so three coin cubes pay 300 in
        // one hit. The coin clip still plays once, while three coin effects run.
        game.Hit(game.CubeAt(0, 1));

        Assert.Equal(300, levels.Coins.Value);
        Assert.Equal(300, profile.Value);
        Assert.Equal(["FireBall", "Coin2"], sounds.Played());
        Assert.Equal(3, game.Scene.FindComponents<CoinAnimation>(includeInactive: true).Count(c => c.IsPlaying));
        Assert.Equal("{\"Coins\":300}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));

        game.Hit(game.CubeAt(1, 2));
        Assert.Equal(300, profile.Value);
    }

    /// <summary>
    /// In the first case the middle gate is empty and receives the fire ball. In the second each
    /// gate already holds a power-up, so nothing is replaced and the cube's own is gone, though the
    /// cube still breaks and scores.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Red:ColorBall", "Red", "Red:LightningBall" }, new[] { PowerUpId.ColorBall, PowerUpId.FireBall, PowerUpId.LightningBall })]
    [InlineData(new[] { "Red:ColorBall", "Red:ColorBall", "Red:LightningBall" }, new[] { PowerUpId.ColorBall, PowerUpId.ColorBall, PowerUpId.LightningBall })]
    public void A_broken_power_up_cube_hands_its_power_up_to_a_free_gate_and_is_lost_when_none_is_free(string[] gates, PowerUpId[] after)
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, gates, "fire R R", "R R R")));
        var cube = game.CubeAt(0, 0);
        Assert.Equal(PowerUpId.FireBall, cube.PowerUpId);

        game.Hit(cube);

        Assert.Equal(after, game.Board().ColorTriggers.Select(g => g.PowerUpId).ToArray());
        Assert.Equal(1, game.Resolve<ILevelController>().Score.Value);
        Assert.DoesNotContain(cube, game.Board().Cubes);
    }

    [Fact]
    public void A_hit_on_a_cube_that_has_already_broken_breaks_and_pays_nothing()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, ["Red", "Red", "Red"], "R$ R R", "R R R")));
        var cube = game.CubeAt(0, 0);
        game.Hit(cube);
        game.GiveBall(PowerUpId.FireBall);
        // Hits the same broken cube again, now with fire. Had it counted, the neighbours 0,1 and
        // 1,0 would break too and the score would pass 1.
        game.Hit(cube);

        Assert.Equal(1, game.Resolve<ILevelController>().Score.Value);
        Assert.Equal(100, game.Resolve<IProfileManager>().Coins.Value);
        Assert.Equal(5, game.Board().Cubes.Count);
        // The power-up was not spent on a cube that was no longer there.
        Assert.Equal(PowerUpId.FireBall, game.Board().Ball!.ActivePowerUp?.Id);
    }
}
