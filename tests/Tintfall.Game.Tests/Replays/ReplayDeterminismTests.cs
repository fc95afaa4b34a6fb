using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Autoplay;

namespace Tintfall.Tests.Replays;

/// <summary>Recorded attempts played again break the same cubes in the same frames and end the same way.</summary>
public sealed class ReplayDeterminismTests
{
    private static readonly string[] MixedGates = ["Red", "Green", "Blue"];

    /// <summary>Runs a game, pairing each saved replay with the break log of its board.</summary>
    private static List<(Replay Replay, List<string> Log)> Record(GameHarness game, Func<bool> done, BreakWatch watch, int maxFrames = 200_000)
    {
        var saved = new List<(Replay, List<string>)>();
        game.App.Root.Resolve<ReplayRecorder>().Saved.Subscribe(r => saved.Add((r, watch.Log)));
        for (int frame = 0; !done() && frame < maxFrames; frame++)
        {
            game.Step();
            watch.AfterStep(game.App);
        }
        Assert.True(done(), "the recorded run did not finish");
        return saved;
    }

    [Fact]
    public void The_demo_players_attempts_on_shipped_levels_replay_exactly()
    {
        // Hand-made and generated boards, a visit to the city in between (a board asked for by a scene loading
        // over frames), and the next-level button (a board asked for in place of one on screen). The first eight
        // levels teach the three power-ups, the lightning ball last.
        // Seeded, so that the run plays the same boards every time.
        using var game = AutoplayGame.Start(levels: 8, seed: 1);
        var watch = new BreakWatch();
        var attempts = Record(game, () => game.Session().IsOver, watch);

        Assert.True(attempts.Count >= 8);
        Assert.Contains(attempts, a => a.Replay.StartKind == ReplayStart.OverBoard);
        Assert.Contains(attempts, a => a.Replay.StartKind == ReplayStart.SceneLoad);
        Assert.Equal([PowerUpId.FireBall, PowerUpId.ColorBall, PowerUpId.LightningBall], watch.PowerUps.Order());

        foreach (var (replay, log) in attempts)
        {
            Assert.NotEmpty(log);
            var (player, replayed) = ReplayRun.Play(replay, game.DataDir);
            Assert.True(player.Matches, $"{replay.Kind}: {player.SummaryLine()} against {replay.Outcome}");
            Assert.Equal(log, replayed);
        }
    }

    /// <summary>A game on one hand-made board, played by the test's own taps and drags.</summary>
    private static GameHarness OnBoard(int number, Template board) =>
        Flow.FlowGame.Start(g => g.Resolve<IPrefsService>().Save(SavedKeys.Game, new GameRepository { Level = number, CityPlayed = true }), (number, board));

    private static List<Replay> Saved(GameHarness game)
    {
        var saved = new List<Replay>();
        game.App.Root.Resolve<ReplayRecorder>().Saved.Subscribe(saved.Add);
        return saved;
    }

    [Fact]
    public void A_lost_attempt_and_a_mouse_swipe_replay_as_they_were_played()
    {
        // The ball drops through the green middle gate onto red cubes: the first landing loses.
        var losing = AutoplayGame.Board(101, MixedGates, "R R R", "R R R");
        using (var game = OnBoard(101, losing))
        {
            var saved = Saved(game);
            game.StepSeconds(1);
            game.Tap();
            game.StepUntil(() => saved.Count > 0, 20, "the level to be lost");
            Assert.False(saved[0].Outcome.Success);
            var (player, _) = ReplayRun.Play(saved[0], game.DataDir, (101, losing));
            Assert.True(player.Matches, player.SummaryLine());
            Assert.False(player.Outcome!.Value.Success);
        }

        // A tap to start, a drag to the left, then throws down onto the cubes until the board is clear.
        var green = AutoplayGame.Board(102, ["Green", "Green", "Green"], "G G G", "G G G");
        using (var game = OnBoard(102, green))
        {
            var saved = Saved(game);
            game.StepSeconds(1);
            game.Tap();
            game.Step(90);
            var middle = new Vector2(540, 900);
            game.Drag(middle, middle - new Vector2(400, 0));
            for (int i = 0; i < 200 && saved.Count == 0; i++)
            {
                game.Key(i % 6 == 5 ? Key.Right : Key.Down);
                game.Step(25);
            }
            Assert.Single(saved);
            Assert.Contains(saved[0].Frames, f => (f.Input.Mouse & 1) != 0);
            var (player, _) = ReplayRun.Play(saved[0], game.DataDir, (102, green));
            Assert.True(player.Matches, player.SummaryLine());
        }
    }
}
