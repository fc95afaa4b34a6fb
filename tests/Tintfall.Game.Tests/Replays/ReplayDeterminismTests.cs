using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Autoplay;
using Tintfall.Tests.Flow;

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
            var (player, replayed) = ReplayRun.Play(replay);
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
            var (player, _) = ReplayRun.Play(saved[0], (101, losing));
            Assert.True(player.Matches, player.SummaryLine());
            Assert.False(player.Played!.Value.Success);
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
            var (player, _) = ReplayRun.Play(saved[0], (102, green));
            Assert.True(player.Matches, player.SummaryLine());
        }
    }

    /// <summary>What a player did on the menu and in play before the test throws the ball down until the board is clear.</summary>
    private static readonly Dictionary<string, Action<GameHarness>> Flows = new()
    {
        // The window loses the focus mid-level (the level pauses), gets it back, and P resumes.
        ["focus"] = game =>
        {
            game.Tap();
            game.Step(40);
            game.Input.HasFocus = false;
            game.Step(20);
            Assert.True(game.Resolve<IPauseManager>().IsPaused.Value);
            game.Input.HasFocus = true;
            game.Step(15);
            game.Key(Key.P);
            Assert.False(game.Resolve<IPauseManager>().IsPaused.Value);
        },
        // RANKS before the start: the name card takes a typed name (letters that are also moves), then the board closes.
        ["ranks"] = game =>
        {
            var ranks = Assert.Single(game.Scene.FindComponents<LeaderboardButton>());
            Assert.True(ranks.SceneObject.ActiveInHierarchy);
            game.Tap(ranks.GetComponent<RectTransform>()!.ScreenRect.Center);
            var card = game.Host.PersistentScene.FindComponent<PlayerNameCard>()!;
            while (card.Text.Length > 0) game.Key(Key.Backspace);
            foreach (var (c, key) in new[] { ('d', Key.D), ('a', Key.A), ('d', Key.D), ('s', Key.S), ('w', Key.W) })
            {
                game.Input.Type(c);
                game.Key(key);
                game.Step(10);
            }
            Assert.Equal("dadsw", card.Text);
            game.Key(Key.Enter);
            Assert.NotNull(game.Host.PersistentScene.FindComponent<LeaderboardOverlay>());
            game.Key(Key.Escape);
            Assert.Null(game.Host.PersistentScene.FindComponent<LeaderboardOverlay>());
            game.Step(5);
            game.Tap();
        },
        // The window halves mid-level, then a drag too short for the big window but a swipe in the small one.
        ["resize"] = game =>
        {
            game.Tap();
            game.Step(40);
            var screen = (FixedScreen)game.Platform.Screen;
            (screen.Width, screen.Height) = (540, 960);
            game.Step(5);
            var x = game.Board().Ball!.Transform.Position.X;
            var middle = new Vector2(270, 450);
            game.Drag(middle, middle - new Vector2(80, 0));
            game.Step(10);
            Assert.True(game.Board().Ball!.Transform.Position.X < x - 0.5f, "the short drag moved the ball in the small window");
        },
    };

    [Theory]
    [InlineData("focus")]
    [InlineData("ranks")]
    [InlineData("resize")]
    public void An_attempt_replays_as_played_across_pauses_cards_and_window_sizes(string flow)
    {
        var green = AutoplayGame.Board(103, ["Green", "Green", "Green"], "G G G", "G G G");
        using var game = OnBoard(103, green);
        var saved = Saved(game);
        var watch = new BreakWatch();
        var logs = new List<List<string>>();
        // The game's first frame has run already: it is counted here, the rest as they end.
        watch.AfterStep(game.App);
        game.Host.FrameEnded += () => watch.AfterStep(game.App);
        game.App.Root.Resolve<ReplayRecorder>().Saved.Subscribe(_ => logs.Add(watch.Log));
        game.StepSeconds(1);
        Flows[flow](game);
        // Throws down, now and then a lane over: across the three lanes and back.
        Key[] sideways = [Key.Left, Key.Right, Key.Right, Key.Left];
        for (int i = 0; i < 300 && saved.Count == 0; i++)
        {
            game.Key(i % 6 == 5 ? sideways[i / 6 % 4] : Key.Down);
            game.Step(25);
        }
        var recorded = Assert.Single(saved);
        Assert.True(recorded.Outcome.Success, $"{flow}: the board was not cleared");
        // Through the file, as a server gets it: the same cubes break in the same frames.
        var (result, replayed) = ReplayRun.Play(ReplayCodec.Read(ReplayCodec.Write(recorded), flow), (103, green));
        Assert.True(result.Matches, $"{flow}: {result.SummaryLine()} against {recorded.Outcome}");
        Assert.Equal(logs[0], replayed);
    }
}
