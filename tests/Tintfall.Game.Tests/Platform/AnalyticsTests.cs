/*
 * Checks how analytics events reach the analytics.jsonl file, both through LocalAnalyticsClient
 * alone and through a running game. Events may be logged before the client's check has run; they
 * wait for it, and are then written once collection is enabled or dropped if analytics is
 * unavailable. The start-up check also repairs a file whose last line was cut short, so several
 * tests write a damaged file first and only then start the game. Each test takes a fresh data
 * folder or a harness of its own.
 */
using Microsoft.Extensions.Logging;
using Tintfall.Engine;
using Tintfall.Tests;

namespace Tintfall.Tests.Services;

/// <summary>The analytics client on this machine and the manager's events, read back from analytics.jsonl.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// The random folder name keeps tests that run at the same time from sharing one file. The
    /// folder is created here because writing a file into a missing one would throw.
    /// </summary>
    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_partial_last_line_left_by_a_killed_run_is_cut_off_and_new_events_follow_the_whole_lines()
    {
        var dir = NewDataDir();
        // The line end is part of the constant, so kept + kept is two finished lines and the text
        // added after them is the cut third. After the repair and one new event there are three
        // lines again, the new one at index 2.
        const string kept = "{\"time\":\"2024-01-01T00:00:00.000Z\",\"event\":\"level_start\",\"parameters\":{\"level\":1}}\n";
        File.WriteAllText(Path.Combine(dir, LocalAnalyticsClient.FileName), kept + kept + "{\"time\":\"2024-01-01T00:0");
        using var game = new GameHarness(dir);
        game.WaitForAnalytics();

        game.Analytics().LevelStart(7);

        var lines = game.AnalyticsLines();
        Assert.Equal(3, lines.Count);
        Assert.Equal(7, lines[2].Parameters().GetProperty("level").GetInt64());
        Assert.StartsWith(kept + kept, File.ReadAllText(game.AnalyticsPath()));
        Assert.Contains(game.Logs.Messages, m => m.Contains("partial line", StringComparison.Ordinal));
    }

    /// <summary>
    /// It has no line end, so that each case below can choose its own: CR, LF, both together, or
    /// none.
    /// </summary>
    private const string Event = "{\"time\":\"2024-01-01T00:00:00.000Z\",\"event\":\"level_start\",\"parameters\":{\"level\":1}}";
    private const string Partial = "{\"time\":\"2024-01-01T00:0";

    public static TheoryData<string, string, string, int> Tails => new()
    {
        // case, the file as a run left it, what the start-up check keeps, events then readable
        { "CR-only line ends", string.Concat(Enumerable.Repeat(Event + "\r", 40)), string.Concat(Enumerable.Repeat(Event + "\r", 40)), 40 },
        { "CR-only, then a cut line", Event + "\r" + Event + "\r" + Partial, Event + "\r" + Event + "\r", 2 },
        { "CRLF, then a cut line", Event + "\r\n" + Event + "\r\n" + Partial, Event + "\r\n" + Event + "\r\n", 2 },
        { "a whole last event without its line end", Event + "\n" + Event, Event + "\n" + Event + "\n", 2 },
        { "one whole event and nothing else", Event, Event + "\n", 1 },
        { "nothing but a cut line", Partial, "", 0 },
        { "a cut line after a blank one", Event + "\n\n" + Partial, Event + "\n\n", 1 },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void The_start_up_repair_cuts_only_a_last_line_that_is_unfinished_and_unreadable(string @case, string before, string kept, int events)
    {
        var dir = NewDataDir();
        File.WriteAllText(Path.Combine(dir, LocalAnalyticsClient.FileName), before);
        using var game = new GameHarness(dir);
        game.WaitForAnalytics();

        game.Analytics().LevelStart(7);

        var text = File.ReadAllText(game.AnalyticsPath());
        // Only the start is compared, since the new event follows the kept text.
        Assert.True(text.StartsWith(kept, StringComparison.Ordinal), $"{@case}: kept {text}");
        var lines = game.AnalyticsLines();
        // The new event must stand on a line of its own. With 40 old events 41 are read back; were
        // it glued to an unfinished line, the count would fall short.
        Assert.Equal(events + 1, lines.Count);
        Assert.Equal(7, lines[^1].Parameters().GetProperty("level").GetInt64());
        // The kept text is shorter only when something was cut. For one whole event without a line
        // end it is one character longer, so cut is false and no partial line may be logged.
        bool cut = kept.Length < before.Length;
        Assert.Equal(cut, game.Logs.Messages.Any(m => m.Contains("partial line", StringComparison.Ordinal)));
    }

    [Fact]
    public void Opening_the_city_buying_one_object_and_leaving_sends_exactly_one_city_build_and_nothing_else()
    {
        using var city = new CityFixture(coins: 1000, open: false);
        var game = city.Game;
        game.WaitForAnalytics();
        var gameManager = game.Resolve<IGameManager>();

        gameManager.OpenCity();
        // The scene's name alone is not enough: the wait also needs no scene change to be pending
        // before the city is used.
        game.StepUntil(() => game.Host.Scenes.Current?.Name == GameApp.CitySceneName && game.Host.Scenes.Pending is null, 5f, "the city");
        game.StepSeconds(1.5f);
        city.PressBuild();
        city.Ticks(20);
        city.ReleaseBuild();
        game.StepSeconds(2f);
        gameManager.CloseCity();
        game.StepUntil(() => game.Host.Scenes.Current?.Name == GameApp.GameSceneName && game.Host.Scenes.Pending is null, 5f, "the game");

        // This shows that the purchase went through. Without it, a button press that bought
        // nothing would be hard to tell from a missing event.
        Assert.True(city.SavedCity().Areas[0].Objects[0].IsBought);
        var lines = game.AnalyticsLines();
        var line = Assert.Single(lines);
        Assert.Equal(AnalyticsManager.CityBuildEvent, line.Event());
        Assert.Empty(line.Parameters().EnumerateObject());
    }

    [Fact]
    public async Task A_client_shut_down_before_its_check_runs_opens_no_file_and_writes_nothing_afterwards()
    {
        var dir = NewDataDir();
        var settings = new AppSettings { DataDirectory = dir, ContentDirectory = dir };
        var client = new LocalAnalyticsClient(settings, new Logger<LocalAnalyticsClient>(new CapturingLoggerFactory()));
        client.LogEvent("early");

        client.Dispose();
        var status = await client.CheckAndFixDependenciesAsync();
        // Collection is switched on whatever the status says, to show that even this opens no file
        // once the client is disposed. The missing file covers both the early event and the late
        // one.
        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("late");

        Assert.NotEqual(AnalyticsDependencyStatus.Available, status);
        Assert.False(File.Exists(Path.Combine(dir, LocalAnalyticsClient.FileName)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Events_sent_before_the_check_wait_for_it_then_are_written_in_order_or_dropped_with_it(bool available)
    {
        var dir = NewDataDir();
        var logs = new CapturingLoggerFactory();
        var settings = new AppSettings { DataDirectory = dir, ContentDirectory = dir, NoAnalytics = !available };
        using var client = new LocalAnalyticsClient(settings, new Logger<LocalAnalyticsClient>(logs));

        client.LogEvent("first", new AnalyticsParameter("n", 1));
        client.LogEvent("second", new AnalyticsParameter("word", "two"));
        var status = await client.CheckAndFixDependenciesAsync();
        // The caller enables collection only after a good status. The third event comes after
        // that, so the file must hold the two waiting events ahead of it.
        if (status == AnalyticsDependencyStatus.Available) client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("third");

        var path = Path.Combine(dir, LocalAnalyticsClient.FileName);
        if (!available)
        {
            Assert.Equal(AnalyticsDependencyStatus.UnavailableDisabled, status);
            Assert.False(File.Exists(path));
            return;
        }
        // The client is still open at this point, so reading all three lines relies on each event
        // being in the file by the time LogEvent returns.
        var text = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, text.Length);
        // A number is written bare and a string in quotes, and an event without parameters still
        // gets an empty object.
        Assert.Contains("\"event\":\"first\",\"parameters\":{\"n\":1}", text[0]);
        Assert.Contains("\"event\":\"second\",\"parameters\":{\"word\":\"two\"}", text[1]);
        Assert.Contains("\"event\":\"third\",\"parameters\":{}", text[2]);
    }
}
