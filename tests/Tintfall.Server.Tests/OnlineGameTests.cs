/*
 * Runs the whole game app against a server in the same process, or against a local port where
 * nothing listens. OnlineGame starts the app, accepts privacy, waits for sign-in and names the
 * player. Tests then put rows in the server's database, open the ranks or the daily panel, and
 * wait with StepUntil, because the game moves on only while its frames are stepped. The database
 * and server are declared before the game, so the game is disposed first.
 */
using System.Net;
using System.Net.Sockets;
using Dapper;
using Tintfall.Engine;

namespace Tintfall.Server.Tests;

/// <summary>The game's online games service, headless in this process, against the server in this process or none.</summary>
public sealed class OnlineGameTests
{
    /// <summary>A game on a fresh data folder with the privacy card accepted, signed in, its player named.</summary>
    private sealed class OnlineGame : IDisposable
    {
        /// <summary>
        /// With a handler, requests go through it to the server under test; with null the game uses
        /// real networking. A null name leaves the player unnamed.
        /// </summary>
        public OnlineGame(Uri server, HttpMessageHandler? handler, string? name = "Ada", bool autoplay = false)
        {
            DataDir = Path.Combine(Path.GetTempPath(), "tintfall-online-game", Guid.NewGuid().ToString("N"));
            App = new GameApp(new AppSettings
            {
                DataDirectory = DataDir, ContentDirectory = AppSettings.DefaultContentDirectory(), Server = server, ServerHandler = handler,
                Autoplay = autoplay, Windowed = autoplay,
            }, new Platform());
            // Makes an exception in a component fail the test.
            App.Host.RethrowComponentExceptions = true;
            App.Start();
            // Saved before the first frame is stepped here, so the privacy panel has no time to
            // appear over the game.
            App.Root.Resolve<IPrefsService>().Save(SavedKeys.PrivacyAccepted, true);
            StepUntil(() => App.Root.Resolve<ISocialManager>().IsAuthenticated.Value, "sign-in");
            if (name is not null) App.Root.Resolve<LocalGamesService>().RenamePlayer(name);
        }

        public string DataDir { get; }
        public GameApp App { get; }
        public OnlineGamesService Online => App.Root.Resolve<OnlineGamesService>();

        /// <summary>Steps frames (with the network's answers landing in between) until the condition holds.</summary>
        public void StepUntil(Func<bool> done, string what)
        {
            // The limit is 20 seconds of real time, whereas each pass advances the game by 1/60 s
            // however long it takes. If the condition already holds, no frame is stepped.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!done())
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
                App.Host.Input.BeginFrame();
                App.Step(1f / 60f);
                // Yields to the threads that carry the network's answers; without it the loop
                // would mostly spin.
                Thread.Sleep(2);
            }
        }

        /// <summary>
        /// Null while no board is open, which the property patterns in the waits simply treat as
        /// "not yet".
        /// </summary>
        public LeaderboardOverlay? Overlay => App.Host.PersistentScene.FindComponent<LeaderboardOverlay>();

        public void Dispose()
        {
            App.Dispose();
            // The app is disposed first to let go of its files. A folder that still cannot be
            // removed must not fail the test.
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs once for each database engine that ScoreDatabase lists, and can be skipped.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task Ranks_shows_the_worlds_top_then_the_player_among_the_neighbours(string engine)
    {
        using var db = new ScoreDatabase(engine);
        using var server = db.Start(workers: 1);
        using var game = new OnlineGame(server.Address, server.Handler());
        // The game registers in the background and sends one genuine attempt of level 1.
        game.Online.Outbox.Add(GenuineReplays.Levels[0]);
        // A zero timeout only asks whether the outbox is empty, so the waiting is done by stepping
        // frames.
        game.StepUntil(() => game.Online.IsRegistered && game.Online.Outbox.Flush(TimeSpan.Zero), "the outbox to send");
        var me = game.Online.LocalUserId;
        var mine = GenuineReplays.Levels[0].Outcome.Score;
        // The attempt must be on the total board before rivals are placed around it.
        Assert.Equal(mine, await server.ScoreOn(Boards.Total, me));
        // Twelve players ahead of the game's player, one behind.
        await server.Sql(async c =>
        {
            for (int i = 0; i < 13; i++)
            {
                var id = $"p{i:D2}";
                await c.ExecuteAsync("INSERT INTO players (id, token_hash, name, created_at) VALUES (@id, @hash, @name, 0)",
                    new { id, hash = new byte[32], name = i == 0 ? "<size=300>Boss</size>" : "Rival " + i });
                // p00 to p11 get 1,000 down to 989 and p12 gets 1. The player's genuine score has
                // to lie between 1 and 989 to come 13th.
                await server.Service<ScoreStore>().PutEntryAsync(Boards.Total, id, i < 12 ? 1000L - i : 1L, 0, 0);
            }
            return 0;
        });

        game.App.Root.Resolve<ISocialManager>().Show();
        game.StepUntil(() => game.Overlay is { Mark: LeaderboardOverlay.WorldMark }, "the world's board");
        var rows = game.Overlay!.Rows;
        // The top ten are followed by the player and one neighbour on each side, so rank 11 is
        // left out.
        Assert.Equal(Enumerable.Range(1, 10).Select(r => r.ToString()).Concat(["12", "13", "14"]), rows.Select(r => r.Rank));
        // Index 11 is the second row after the top ten, which is rank 13.
        Assert.Equal(("13", "Ada", mine.ToString()), rows[11]);
        Assert.Equal("1,000", rows[0].Score);
        // A name the server holds is shown as a name could be typed here: no style tags reach the board.
        Assert.Equal("size300Bosssize", rows[0].Name);
        Assert.Equal("YOUR RANK: #13   " + mine, game.Overlay.OwnRankText);
    }

    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task The_daily_card_shows_the_worlds_best_of_the_day_and_watches_it(string engine)
    {
        using var db = new ScoreDatabase(engine);
        using var server = db.Start(workers: 0);
        using var game = new OnlineGame(server.Address, server.Handler());
        var day = DailyBoard.Today();
        // A real recording, so the bytes stored below can be read back as a replay.
        var best = GenuineReplays.Levels[1];
        await server.Sql(async c =>
        {
            await c.ExecuteAsync("INSERT INTO players (id, token_hash, name, created_at) VALUES ('champ', @hash, 'Champ', 0)", new { hash = new byte[32] });
            // The row claims 4,321 whatever the replay itself scored; the panel's text is checked
            // against that number, and the fetched replay against its own outcome.
            await c.ExecuteAsync(
                "INSERT INTO attempts (id, player_id, sha256, replay, board, level, claimed_success, claimed_score, claimed_coins, claimed_frames, status, received_at) " +
                "VALUES ('best', 'champ', @sha, @replay, @board, 0, 1, 4321, 0, 100, 'credited', 0)",
                new { sha = new byte[32], replay = GenuineReplays.Bytes(best), board = DailyBoard.LeaderboardId(day) });
            // The last argument ties the board entry to the attempt inserted above under the id
            // 'best'.
            await server.Service<ScoreStore>().PutEntryAsync(DailyBoard.LeaderboardId(day), "champ", 4321, 100, 0, "best");
            return 0;
        });
        var viewer = game.App.Root.Resolve<ReplayViewer>();
        // Set by hand, and requests are collected in a list, so the test needs nothing to play the
        // replay back.
        viewer.IsAvailable = true;
        var watched = new List<Replay>();
        viewer.Requested.Subscribe(watched.Add);
        // The panel is still hidden at this point, so inactive objects must be searched as well.
        var panel = game.App.Host.Scenes.Current!.FindComponents<DailyPanel>(includeInactive: true).Single();
        panel.SetVisible(true);
        game.StepUntil(() => panel.WorldTopText.Length > 0, "the world's best of the day");
        Assert.Equal("WORLD #1  4,321  Champ", panel.WorldTopText);
        panel._watchTopButton.Click();
        game.StepUntil(() => watched.Count > 0, "the best attempt to be fetched");
        // Compares outcomes, because the fetched replay was read from bytes and is a different
        // object from the one stored.
        Assert.Equal(best.Outcome, watched[0].Outcome);
    }

    [Fact]
    public void The_demo_opening_ranks_shows_the_world_without_asking_a_name()
    {
        using var db = new ScoreDatabase("sqlite");
        using var server = db.Start(workers: 0);
        // No name is given, so a name card would have a reason to appear; autoplay is what must
        // keep it away.
        using var game = new OnlineGame(server.Address, server.Handler(), name: null, autoplay: true);
        game.App.Root.Resolve<ISocialManager>().Show();
        game.StepUntil(() => game.Overlay is { Mark: LeaderboardOverlay.WorldMark }, "the world's board");
        // Checked only once the board is up, when a card asked for first would already have shown.
        Assert.Null(game.App.Host.PersistentScene.FindComponent<PlayerNameCard>());
    }

    [Fact]
    public void Without_a_server_the_game_plays_on_and_ranks_shows_this_machines_board_marked_offline()
    {
        int port;
        // Port 0 lets the system pick a free port. Closing the probe leaves that port with no
        // listener, so the game's connections to it fail.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var game = new OnlineGame(new Uri($"http://127.0.0.1:{port}"), handler: null);
        game.App.Root.Resolve<ISocialManager>().ReportScore(77);
        // Either sign is enough: the service reports itself offline, or the outbox has found the
        // server out of reach.
        game.StepUntil(() => !game.Online.Online.Value || game.Online.Outbox.Reachable == false, "the server to be seen away");
        game.App.Root.Resolve<ISocialManager>().Show();
        game.StepUntil(() => game.Overlay is { Mark: LeaderboardOverlay.OfflineMark }, "this machine's board");
        // The score was reported without a server, so this single row can come only from the board
        // kept on this machine.
        Assert.Equal([("1", "Ada", "77")], game.Overlay!.Rows);
    }
}
