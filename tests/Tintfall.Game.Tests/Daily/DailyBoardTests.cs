/*
 * Tests the daily board at two levels. DailyGame starts a whole game on a given date, for what
 * needs a built board or real play: the layout, a cleared run with its replay and leaderboard
 * entry, and the refusal of dates too far ahead. The rules of the daily record are tested mainly
 * on a bare DailyManager over a PrefsService. There AttemptEnded is called directly with date,
 * success, score and coins, and returns the coins paid out. Restarts are played by flushing and
 * building new objects over the same folder. DaySet, the cleared days kept as text, has its own
 * test.
 */
using Tintfall.Testing;
using Tintfall.Tests.Autoplay;
using Tintfall.Tests.Replays;

namespace Tintfall.Tests.Daily;

/// <summary>The daily board: the same board for a date everywhere, its own record, coins once, its own leaderboard.</summary>
public sealed class DailyBoardTests
{
    /// <summary>
    /// A fixed date, because a pinned hash below belongs to it. It also follows 2026-12-23, the
    /// last day played in the damaged records, so clearing it continues their streak.
    /// </summary>
    private static readonly DateOnly ChristmasEve = new(2026, 12, 24);

    /// <summary>
    /// The harness is made unstarted so that the daily settings are in place before App.Start.
    /// progress is saved after that, so the game scene is loaded again to begin with the record in
    /// place, and the final Step runs a frame on it. The caller disposes the game.
    /// </summary>
    private static GameHarness DailyGame(DateOnly day, bool autoplay = false, int? levels = null, string? dataDir = null, GameRepository? progress = null)
    {
        var game = new GameHarness(dataDir, start: false, settings: s => s with { Daily = day, Autoplay = autoplay, Levels = levels });
        game.App.Start();
        game.Resolve<IPrefsService>().Save(SavedKeys.PrivacyAccepted, true);
        if (progress is not null)
        {
            game.Resolve<IPrefsService>().Save(SavedKeys.Game, progress);
            game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        }
        game.Step();
        return game;
    }

    [Fact]
    public void A_dates_board_is_the_same_in_every_game_and_pinned_to_its_layout()
    {
        // Builds the board in a game of its own and compares two hashes, the one DailyManager
        // noted while building and one computed from the board in play. The game is disposed on
        // return; the board is kept for the reads below.
        static (string Hash, Level Board) Built(DateOnly day)
        {
            using var game = DailyGame(day);
            var board = game.Resolve<ILevelController>().Level.Value!;
            Assert.Equal(day, board.Daily);
            var built = game.App.Root.Resolve<DailyManager>().LastBuilt!.Value;
            Assert.Equal(day, built.Day);
            Assert.Equal(BoardLayout.Hash(board), built.Hash);
            return (built.Hash, board);
        }

        var (hash, board) = Built(ChristmasEve);
        // The hash of a fixed date's layout is part of the game: a change here changes every player's board.
        Assert.Equal("ce300317d1117d55", hash);
        // A day whose start gate already matched the cube under the ball kept its board when that became a rule.
        Assert.Equal("ba644cbde47c9d04", Built(new DateOnly(2027, 1, 3)).Hash);
        Assert.Equal(hash, Built(ChristmasEve).Hash);
        Assert.NotEqual(hash, Built(ChristmasEve.AddDays(1)).Hash);

        Assert.Equal(DailyBoard.Columns, board.Columns);
        // TotalCubes over Columns is the row count. The next check asks for as many different
        // color trigger ids as there are columns.
        Assert.InRange(board.TotalCubes / DailyBoard.Columns, DailyBoard.MinRows, DailyBoard.MaxRows);
        Assert.Equal(DailyBoard.Columns, board.ColorTriggers.Select(g => g.Id).Distinct().Count());
        Assert.Contains(board.AllCubes, c => c.PowerUpId == PowerUpId.LightningBall);
        Assert.Contains(board.AllCubes, c => c.HasCoin);
        // Rows come from the date too, and every count in the allowed range turns up over a month.
        Assert.Equal([8, 9, 10], Enumerable.Range(0, 31).Select(d => DailyBoard.RowsOf(ChristmasEve.AddDays(d))).Distinct().Order());
    }

    [Fact]
    public void A_cleared_daily_board_keeps_the_progress_pays_once_and_reports_to_the_days_leaderboard()
    {
        // An ordinary progress record that differs from a fresh one, so that a daily run writing
        // over it would show in the comparison further down.
        var progress = new GameRepository { Level = 2, Score = 40, CityPlayed = false };
        using var game = DailyGame(ChristmasEve, autoplay: true, levels: 1, progress: progress);
        var profile = game.Resolve<IProfileManager>();
        var coinsBefore = profile.Coins.Value;
        var coinsDuringPlay = new List<int>();
        // Collects the coin totals seen during the run. Two different ones are expected, before
        // and after the payout; coins added one by one during play would give more.
        profile.Coins.Subscribe(coinsDuringPlay.Add);
        var saved = new List<Replay>();
        game.App.Root.Resolve<ReplayRecorder>().Saved.Subscribe(saved.Add);
        game.RunUntilOver(maxSeconds: 10 * 60);

        var won = Assert.Single(saved, r => r.Outcome.Success);
        Assert.Equal("daily-2026-12-24", won.Kind);
        // The level's coins land at the end, all at once, and only because it is the day's first clear.
        Assert.Equal(coinsBefore + won.Outcome.Coins, profile.Coins.Value);
        Assert.True(won.Outcome.Coins > 0);
        Assert.Equal(2, coinsDuringPlay.Distinct().Count());

        var daily = game.App.Root.Resolve<DailyManager>();
        Assert.True(daily.ClearedOn(ChristmasEve));
        Assert.Equal(won.Outcome.Score, daily.BestOf(ChristmasEve));
        Assert.Equal(1, daily.Streak.Value);
        Assert.True(daily.HasBestReplay(ChristmasEve));
        Assert.Equal(won.Outcome, daily.BestReplay(ChristmasEve)!.Outcome);

        // Progress and leaderboard are written by separate services, so each needs its own flush
        // before its file is read.
        Assert.True(game.App.FlushSaves());
        var record = game.SavedProgress();
        Assert.Equal((progress.Level, progress.Score, progress.CityPlayed), (record.Level, record.Score, record.CityPlayed));
        Assert.Equal(GameApp.GameSceneName, game.Scene.Name);
        Assert.True(game.App.Root.Resolve<LocalGamesService>().FlushSaves(TimeSpan.FromSeconds(5)));
        Assert.Contains("daily-2026-12-24", File.ReadAllText(Path.Combine(game.DataDir, "leaderboard.json")));

        // Its replay plays back as it was.
        var (player, _) = ReplayRun.Play(won);
        Assert.True(player.Matches, player.SummaryLine());
    }

    /// <summary>
    /// The first four records say 2026-12-23 was played, the day before ChristmasEve, so a streak
    /// of 4 becomes 5 and one at the int maximum ends at MaxStreak. In the last, soon gives no
    /// earlier day and -9 does not count, so the streak begins at 1.
    /// </summary>
    [Theory]
    [InlineData("a null day", "{\"LastPlayed\":\"2026-12-23\",\"Streak\":4,\"Days\":[null,{\"Date\":\"2026-12-23\",\"Best\":5,\"Cleared\":true}]}", 5)]
    [InlineData("a day without a date", "{\"LastPlayed\":\"2026-12-23\",\"Streak\":4,\"Days\":[{\"Best\":9}]}", 5)]
    [InlineData("no list of days", "{\"LastPlayed\":\"2026-12-23\",\"Streak\":4,\"Days\":null}", 5)]
    [InlineData("a streak at the top of the range", "{\"LastPlayed\":\"2026-12-23\",\"Streak\":2147483647,\"Days\":[]}", DailyRepository.MaxStreak)]
    [InlineData("a negative streak and a date that is no date", "{\"LastPlayed\":\"soon\",\"Streak\":-9,\"Days\":[]}", 1)]
    public void A_damaged_daily_record_still_pays_and_saves_the_next_clear(string @case, string record, int streak)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            PrefsFile.Write(dir, strings: $"{{\"{SavedKeys.Daily}\":{PrefsFile.Quote(record)}}}");
            var settings = new AppSettings { DataDirectory = dir, ContentDirectory = "" };
            var logs = new CapturingLoggerFactory();
            // Declared inside the try, so it is disposed before finally deletes the folder under
            // it.
            using var prefs = new PrefsService(settings, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<PrefsService>(logs));
            var daily = new DailyManager(prefs, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<DailyManager>(logs));
            daily.Initialize();

            Assert.True(100 == daily.AttemptEnded(ChristmasEve, true, 7, 100), @case);
            Assert.True(streak == daily.Streak.Value, $"{@case}: streak {daily.Streak.Value}");
            Assert.True(daily.ClearedOn(ChristmasEve), @case);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives the manager a fixed today, so the results do not depend on the date the tests run.
    /// </summary>
    private static DailyManager Record(PrefsService prefs, DateOnly today)
    {
        var daily = new DailyManager(prefs, Microsoft.Extensions.Logging.Abstractions.NullLogger<DailyManager>.Instance, null, () => today);
        daily.Initialize();
        return daily;
    }

    [Fact]
    public void A_day_cleared_long_ago_pays_once_and_is_remembered_across_restarts_and_from_older_records()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        var settings = new AppSettings { DataDirectory = dir, ContentDirectory = "" };
        var log = Microsoft.Extensions.Logging.Abstractions.NullLogger<PrefsService>.Instance;
        try
        {
            var today = DailyBoard.FirstDay.AddDays(200);
            var first = DailyBoard.FirstDay;
            using (var prefs = new PrefsService(settings, log))
            {
                var daily = Record(prefs, today);
                // Far more recent days than the record keeps, all cleared.
                for (int d = 1; d <= DailyManager.DaysKept + 20; d++) daily.AttemptEnded(first.AddDays(d), true, 5, 100);
                // The oldest day is cleared last, when there are already more recent days than the
                // record keeps. It pays 100 once and 0 on the two repeats, so a clear has to be
                // remembered apart from the list of recent days.
                Assert.Equal([100, 0, 0], Enumerable.Range(0, 3).Select(_ => daily.AttemptEnded(first, true, 7, 100)));
                Assert.True(daily.ClearedOn(first));
                // This is one day past the last one cleared: the memory must not answer yes for a
                // day that was not played.
                Assert.False(daily.ClearedOn(first.AddDays(DailyManager.DaysKept + 21)));
                Assert.True(prefs.Flush());
            }
            using (var prefs = new PrefsService(settings, log))
            {
                var daily = Record(prefs, today);
                // The first day, its neighbour and the newest are still cleared after the restart,
                // though DaysKept + 21 days were cleared in all.
                Assert.True(daily.ClearedOn(first) && daily.ClearedOn(first.AddDays(1)) && daily.ClearedOn(first.AddDays(DailyManager.DaysKept + 20)));
                Assert.Equal(0, daily.AttemptEnded(first.AddDays(3), true, 9, 100));
                // A record saved before every clear was kept knows its clears from its recent days.
                prefs.Save(SavedKeys.Daily, new DailyRepository
                {
                    LastPlayed = "2027-01-02", Streak = 2,
                    Days = [new DailyDay { Date = "2027-01-01", Best = 4, Cleared = true }, new DailyDay { Date = "2027-01-02" }],
                });
                Assert.True(prefs.Flush());
            }
            using (var prefs = new PrefsService(settings, log))
            {
                var daily = Record(prefs, today);
                Assert.True(daily.ClearedOn(new DateOnly(2027, 1, 1)));
                Assert.Equal(0, daily.AttemptEnded(new DateOnly(2027, 1, 1), true, 9, 100));
                Assert.Equal(100, daily.AttemptEnded(new DateOnly(2027, 1, 2), true, 9, 100));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// In the third case the 6th joins the 5th and 7th into 5..7, the 4th and 8th stretch that to
    /// 4..8, and the 10th stays alone because the 9th is missing. In the last case junk is no date,
    /// February has no 30th and the March run ends before it starts; the added 2nd already lies
    /// inside the first run and changes nothing.
    /// </summary>
    [Theory]
    [InlineData("", new string[0], "")]
    [InlineData("2027-01-05", new[] { "2027-01-05" }, "2027-01-05")]
    // Days in a row join into one run from either side, and a day between two runs joins them.
    [InlineData("2027-01-05,2027-01-07", new[] { "2027-01-06", "2027-01-04", "2027-01-08", "2027-01-10" }, "2027-01-04..2027-01-08,2027-01-10")]
    // Damaged pieces are skipped, the rest kept.
    [InlineData("2027-01-01..2027-01-03,junk,2027-02-30,2027-03-09..2027-03-01", new[] { "2027-01-02" }, "2027-01-01..2027-01-03")]
    public void The_set_of_cleared_days_is_kept_as_runs(string saved, string[] added, string expected)
    {
        var set = DaySet.Parse(saved);
        foreach (var day in added) set.Add(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, set.ToString());
        // The text written is read back, so ToString and Parse have to agree. January 9th is in
        // none of the cases and sits in the gap of the third.
        var again = DaySet.Parse(set.ToString());
        foreach (var day in added) Assert.True(again.Contains(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.False(again.Contains(new DateOnly(2027, 1, 9)));
    }

    [Fact]
    public void Tomorrows_board_is_played_but_a_later_one_is_refused_and_neither_moves_the_streak()
    {
        var today = DailyBoard.Today();
        using (var game = DailyGame(today.AddDays(2)))
        {
            // Refused: the levels are on screen instead, and the card offers today's board.
            Assert.Null(game.Resolve<IGameController>().Daily);
            Assert.Null(game.Resolve<ILevelController>().Level.Value!.Daily);
            // The same limit has to hold for a date asked for during the game, not just for the
            // one given at start.
            game.Resolve<IGameController>().StartDaily(new DateOnly(9999, 1, 1));
            Assert.Null(game.Resolve<IGameController>().Daily);
        }
        using (var game = DailyGame(today.AddDays(1)))
        {
            Assert.Equal(today.AddDays(1), game.Resolve<IGameController>().Daily);
            var daily = game.App.Root.Resolve<DailyManager>();
            // Tomorrow's clear pays its coins but leaves the streak at 0. Today's attempt then
            // counts as usual, even lost and with no points, and brings it to 1.
            Assert.Equal(100, daily.AttemptEnded(today.AddDays(1), true, 3, 100));
            Assert.Equal(0, daily.Streak.Value);
            daily.AttemptEnded(today, false, 0, 0);
            Assert.Equal(1, daily.Streak.Value);
        }
    }

    [Fact]
    public void The_streak_counts_days_in_a_row_and_a_missed_day_takes_one_off()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new AppSettings { DataDirectory = dir, ContentDirectory = "" };
            var logs = new CapturingLoggerFactory();
            var prefs = new PrefsService(settings, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<PrefsService>(logs));
            var daily = new DailyManager(prefs, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<DailyManager>(logs));
            daily.Initialize();

            // Day, Success, Score and Coins go into AttemptEnded; Paid and Streak are what must
            // come out. The rows run on one manager, each building on the one before, so their
            // order matters. On the 24th the streak goes 3 - 1 + 1 = 3; on the 28th, with the 25th
            // to 27th missed, 3 - 3 + 1 = 1.
            var steps = new (int Day, bool Success, int Score, int Coins, int Paid, int Streak)[]
            {
                (20, false, 3, 100, 0, 1),   // a loss counts as played, pays nothing
                (20, true, 9, 200, 200, 1),  // the first clear of the day pays
                (20, true, 12, 300, 0, 1),   // a second clear pays nothing but can raise the best
                (21, true, 5, 100, 100, 2),
                (22, false, 0, 0, 0, 3),
                (24, true, 7, 100, 100, 3),  // the 23rd was missed: one off, then one on
                (28, true, 7, 100, 100, 1),  // three missed days take the streak down to nothing first
                (19, true, 4, 100, 100, 1),  // an older board caught up on pays its first clear, streak untouched
            };
            foreach (var (day, success, score, coins, paid, streak) in steps)
            {
                var date = new DateOnly(2026, 12, day);
                Assert.Equal(paid, daily.AttemptEnded(date, success, score, coins));
                Assert.Equal(streak, daily.Streak.Value);
            }
            // The best for the 20th comes from its last clear, 12 over 9. The 22nd was played and
            // lost: it counted for the streak, yet has no best and no clear.
            Assert.Equal(12, daily.BestOf(new DateOnly(2026, 12, 20)));
            Assert.Equal(0, daily.BestOf(new DateOnly(2026, 12, 22)));
            Assert.False(daily.ClearedOn(new DateOnly(2026, 12, 22)));

            // The record survives a restart.
            Assert.True(prefs.Flush());
            // The flush comes first because the new service reads the file, not the other one's
            // memory. The streak is 1 right after Initialize, before a new attempt.
            var again = new DailyManager(new PrefsService(settings, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<PrefsService>(logs)),
                Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<DailyManager>(logs));
            again.Initialize();
            Assert.Equal(1, again.Streak.Value);
            Assert.True(again.ClearedOn(new DateOnly(2026, 12, 21)));
            prefs.Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
