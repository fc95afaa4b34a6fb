/*
 * Runs whole headless games on a leaderboard file in a temporary folder and checks sign-in,
 * loading and reporting scores, the board screen and recovery from a broken file. Most tests write
 * the JSON first, then build a game on that folder and step it through the sign-in frames.
 * Requests to the social manager answer through callbacks that fill local variables, so the tests
 * step the game before reading them. Outcomes are read from those callbacks, the overlay in the
 * persistent scene, the log and the file on disk.
 */
using System.Text.Json;
using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>The games service on this machine: sign-in, the saved leaderboard and its screen, seen through the game.</summary>
public sealed class LocalGamesServiceTests
{
    private const string Board = SocialSettings.DefaultLeaderboardId;

    /// <summary>A data folder whose leaderboard already holds rivals scoring 1000, 2000, … and the local player.</summary>
    private static string DataWithRivals(int rivals, long mine)
    {
        // A fresh GUID in the path gives each call its own folder, so no test reads scores another
        // one saved.
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Records are written worst first (for three rivals 1000, 2000, 3000, then the local
        // player), so a best-first answer can't come from file order alone. The index is also the
        // day of January, which limits rivals to 31.
        var records = Enumerable.Range(1, rivals)
            .Select(i => new { UserId = "rival" + i, UserName = "Rival " + i, Value = i * 1000L, Date = new DateTime(2024, 1, i) })
            .Append(new { UserId = "me", UserName = "Me", Value = mine, Date = new DateTime(2024, 2, 1) });
        // The player's Id matches the UserId "me" of the last record, which ties that score to the
        // local player. NameChosen is true so that opening the board goes straight to the scores
        // instead of asking for a name.
        var file = new { Player = new { Id = "me", Name = "Me", NameChosen = true }, Leaderboards = new Dictionary<string, object> { [Board] = records } };
        File.WriteAllText(Path.Combine(dir, LeaderboardStore.FileName), JsonSerializer.Serialize(file));
        return dir;
    }

    /// <summary>
    /// Steps just as many frames as sign-in takes to be answered. With Offline set the answer is a
    /// failure, so the game handed back is then signed out.
    /// </summary>
    private static GameHarness SignedIn(string? dataDir = null, Func<AppSettings, AppSettings>? settings = null)
    {
        var game = new GameHarness(dataDir, settings: settings);
        game.Step(LocalGamesService.SignInFrames);
        return game;
    }

    [Fact]
    public void Sign_in_completes_on_the_main_thread_some_frames_after_start_and_offline_it_fails()
    {
        using var online = new GameHarness();
        // The two games run side by side in one process, each with its own settings, so one can
        // succeed while the other fails.
        using var offline = new GameHarness(settings: s => s with { Offline = true });
        var thread = Environment.CurrentManagedThreadId;
        var answeredOn = new List<int>();
        online.Resolve<ISocialManager>().IsAuthenticated.Subscribe(_ => answeredOn.Add(Environment.CurrentManagedThreadId));

        Assert.False(online.Resolve<ISocialManager>().IsAuthenticated.Value);
        online.Step(LocalGamesService.SignInFrames);
        offline.Step(LocalGamesService.SignInFrames);

        Assert.True(online.Resolve<ISocialManager>().IsAuthenticated.Value);
        // Exactly two answers are expected, both on the test's own thread, which fits the current
        // value being given on subscribing and then the single change to true.
        Assert.Equal([thread, thread], answeredOn);
        Assert.False(string.IsNullOrEmpty(online.Resolve<ISocialManager>().Id));
        Assert.Equal(1, online.CountLogged("Authenticated, checking achievements"));
        Assert.False(offline.Resolve<ISocialManager>().IsAuthenticated.Value);
        Assert.Equal(1, offline.CountLogged("Failed to authenticate"));
        // Without sign-in the Id is an empty string rather than null, so callers can compare it
        // without a null check.
        Assert.Equal("", offline.Resolve<ISocialManager>().Id);
    }

    [Fact]
    public void Scores_load_best_first_with_separators_and_a_report_replaces_only_a_lower_best()
    {
        using var game = SignedIn(DataWithRivals(rivals: 3, mine: 1_500));
        var social = game.Resolve<ISocialManager>();
        IReadOnlyList<ScoreEntry>? scores = null;
        string? best = null;

        // 900 is below the saved 1,500, so the board loaded next must still show 1,500, in third
        // place.
        social.ReportScore(900);
        game.Step(2);
        social.LoadScores(Board, s => scores = s);
        game.Step(2);
        Assert.Equal(["3,000", "2,000", "1,500", "1,000"], scores!.Select(e => e.FormattedValue));

        // Beats both the player's 1,500 and the best rival's 3,000, so the player moves from third
        // to first and the number needs two separators.
        social.ReportScore(1_234_567);
        game.Step(2);
        social.LoadBestScore(s => best = s);
        social.LoadScores(Board, s => scores = s);
        game.Step(2);
        Assert.Equal("1,234,567", best);
        Assert.Equal(["me", "rival3", "rival2", "rival1"], scores!.Select(e => e.UserId));
        // Both reports count as successful, including the 900 that left the saved best untouched.
        Assert.Equal(2, game.CountLogged("Reported score successfully"));

        // The file on disk says the same, with nothing of the write left beside it.
        using var file = JsonDocument.Parse(File.ReadAllText(game.LeaderboardPath()));
        // LeaderboardPath flushes pending saves before giving the path, so the text parsed here
        // already includes the last report. Single also proves the higher score replaced the old
        // record instead of adding a second one.
        var mine = file.RootElement.GetProperty("Leaderboards").GetProperty(Board).EnumerateArray()
            .Single(e => e.GetProperty("UserId").GetString() == "me");
        Assert.Equal(1_234_567, mine.GetProperty("Value").GetInt64());
        // The pattern would also match a temporary or set-aside copy whose name starts with
        // "leaderboard", so one match means no such copy remains.
        Assert.Equal([LeaderboardStore.FileName], Directory.GetFiles(game.DataDir, "leaderboard*").Select(Path.GetFileName));
    }

    [Fact]
    public void The_board_screen_shows_the_top_ten_and_the_players_own_rank_and_closes_with_escape_or_its_button()
    {
        // Ten rivals, from 12,000 down to 3,000, lie above 2,500, which puts the player at rank
        // 11, just outside the ten rows. Only the separate rank line can then show the player's
        // score.
        using var game = SignedIn(DataWithRivals(rivals: 12, mine: 2_500));
        var social = game.Resolve<ISocialManager>();

        // Two calls with no frame between them must still give one overlay, which Assert.Single
        // checks below.
        social.Show();
        social.Show();
        game.Step();
        var overlay = Assert.Single(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
        Assert.Equal(10, overlay.Rows.Count);
        Assert.Equal(("1", "Rival 12", "12,000"), overlay.Rows[0]);
        Assert.Equal(("10", "Rival 3", "3,000"), overlay.Rows[9]);
        Assert.Equal(LeaderboardOverlay.OwnRankPrefix + "11   2,500", overlay.OwnRankText);
        // While it is up, a tap on the board behind it starts nothing.
        game.Tap();
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);

        game.Key(Key.Escape);
        Assert.Empty(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());

        // 20,000 passes the best rival's 12,000, so the reopened board must reflect a score
        // reported since it was closed. The rank line is shown even though the player is now among
        // the rows.
        social.ReportScore(20_000);
        social.Show();
        game.Step();
        var again = Assert.Single(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
        Assert.Equal(("1", "Me", "20,000"), again.Rows[0]);
        Assert.Equal(LeaderboardOverlay.OwnRankPrefix + "1   20,000", again.OwnRankText);
        // Fires the click directly instead of tapping the screen; the overlay is looked for only
        // after the next step.
        again._closeButton.OnClick.Fire();
        game.Step();
        Assert.Empty(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
    }

    [Fact]
    public void Signed_out_the_board_screen_says_so_and_shows_no_scores()
    {
        // The folder does hold scores, so the empty rows below come from being signed out and not
        // from an empty board.
        using var game = SignedIn(DataWithRivals(rivals: 2, mine: 10), s => s with { Offline = true });

        game.Resolve<ISocialManager>().Show();
        game.Step();

        var overlay = Assert.Single(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
        Assert.Empty(overlay.Rows);
        Assert.Equal(LeaderboardOverlay.SignedOutText, overlay.OwnRankText);
    }

    [Fact]
    public void An_unreadable_leaderboard_file_is_set_aside_and_the_scores_start_fresh()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The text breaks off inside a property name, so the JSON as a whole can't be parsed and
        // no entry can be rescued.
        File.WriteAllText(Path.Combine(dir, LeaderboardStore.FileName), "{\"Player\":{\"Id\":\"me\"},\"Leader");
        using var game = SignedIn(dir);
        IReadOnlyList<ScoreEntry>? scores = null;

        game.Resolve<ISocialManager>().LoadScores(Board, s => scores = s);
        game.Step(2);

        Assert.Empty(scores!);
        var aside = Assert.Single(Directory.GetFiles(dir, LeaderboardStore.FileName + ".corrupt-*"));
        // The set-aside copy keeps the broken text unchanged, so nothing the player had is lost
        // when the scores start afresh.
        Assert.Equal("{\"Player\":{\"Id\":\"me\"},\"Leader", File.ReadAllText(aside));
        Assert.Contains(game.Logs.Messages, m => m.Contains("set aside as " + Path.GetFileName(aside), StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_leaderboard_entry_costs_that_entry_only_and_the_original_is_set_aside_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Entries 0 and 3 are whole, entry 1 has a date that can't be read, and entry 2 is a
        // number where an object belongs.
        var content = "{\"Player\":{\"Id\":\"me\",\"Name\":\"Me\"},\"Leaderboards\":{\"" + Board + "\":["
            + "{\"UserId\":\"a\",\"UserName\":\"Ann\",\"Value\":3000,\"Date\":\"2024-01-01T00:00:00\"},"
            + "{\"UserId\":\"b\",\"UserName\":\"Bob\",\"Value\":2000,\"Date\":\"yesterday\"},"
            + "42,"
            + "{\"UserId\":\"me\",\"UserName\":\"Me\",\"Value\":1000,\"Date\":\"2024-02-01T00:00:00\"}]}}";
        File.WriteAllText(Path.Combine(dir, LeaderboardStore.FileName), content);
        using var game = SignedIn(dir);
        IReadOnlyList<ScoreEntry>? scores = null;

        game.Resolve<ISocialManager>().LoadScores(Board, s => scores = s);
        game.Step(2);

        // Bob's score survives although his date is unreadable, while the bare 42 is dropped: four
        // entries in, three out.
        Assert.Equal(["a:3000", "b:2000", "me:1000"], scores!.Select(e => $"{e.UserId}:{e.Value}"));
        var aside = Assert.Single(Directory.GetFiles(dir, LeaderboardStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // One log line covers both faults, locating each by its index in the array, and names the
        // copy that was kept.
        var line = Assert.Single(game.Logs.Messages, m => m.Contains(LeaderboardStore.FileName) && m.Contains("damaged"));
        Assert.Contains("[1].Date", line);
        Assert.Contains("[2]", line);
        Assert.Contains(Path.GetFileName(aside), line);

        // The repaired file is what the next start reads, without a second copy or a word.
        Assert.True(game.App.FlushSaves());
        // Starts on the same folder while the first game is still alive, so the flush above has to
        // land first or this game would read the damaged text again.
        using var next = SignedIn(dir);
        Assert.Single(Directory.GetFiles(dir, LeaderboardStore.FileName + ".corrupt-*"));
        Assert.DoesNotContain(next.Logs.Messages, m => m.Contains("damaged"));
    }
}
