/*
 * Plays levels to their end and checks the traces they leave: the leaderboard file, the analytics
 * lines and the log. The tests cover a win, a loss, a game that is offline and one without
 * analytics, and show that the two reports do not depend on each other. Each waits for the
 * analytics check before playing, then wins or loses the level and reads the files back.
 */
using System.Text.Json;
using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>What a finished level leaves in the data folder: its total on the leaderboard and its two analytics lines.</summary>
public sealed class LevelEndReportTests
{
    [Fact]
    public void A_completed_level_puts_the_total_on_the_leaderboard_and_one_start_and_one_end_line_in_analytics()
    {
        using var game = PlatformGame.WithShortLevel();
        game.WaitForAnalytics();
        var social = game.Resolve<ISocialManager>();
        // Scores are reported only for a signed-in player, so a failed sign-in should show here
        // and not as a missing leaderboard file.
        Assert.True(social.IsAuthenticated.Value);

        PlatformGame.WinShortLevel(game);

        Assert.Equal(3, game.Resolve<IGameController>().Score.Value);
        using (var board = JsonDocument.Parse(File.ReadAllText(game.LeaderboardPath())))
        {
            var entries = board.RootElement.GetProperty("Leaderboards").GetProperty(SocialSettings.DefaultLeaderboardId);
            // One entry is expected under this leaderboard, so a score reported twice as two
            // entries would fail.
            var mine = Assert.Single(entries.EnumerateArray());
            Assert.Equal(3, mine.GetProperty("Value").GetInt64());
            Assert.Equal(social.Id, mine.GetProperty("UserId").GetString());
        }
        Assert.Contains("Reporting score 3 on leaderboard " + SocialSettings.DefaultLeaderboardId, game.Logs.Messages);
        Assert.Contains("Reported score successfully", game.Logs.Messages);

        var lines = game.AnalyticsLines();
        Assert.Equal([AnalyticsNames.EventLevelStart, AnalyticsNames.EventLevelEnd], lines.Select(l => l.Event()));
        Assert.Equal(1, lines[0].Parameters().GetProperty("level").GetInt64());
        var end = lines[1].Parameters();
        // The names are compared in order, so adding or moving a parameter of the event breaks
        // this test.
        Assert.Equal(["level", "score", "success"], end.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, end.GetProperty("level").GetInt64());
        Assert.Equal(3, end.GetProperty("score").GetInt64());
        // The flag is written as the text "True", not as a JSON boolean; GetString would throw on
        // a boolean.
        Assert.Equal("True", end.GetProperty("success").GetString());
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void A_lost_level_sends_success_False_with_the_score_made_before_the_loss_and_the_unchanged_total()
    {
        using var game = new GameHarness();
        // The one red cube gives the ball its single point, and every other cube is blue, so the
        // level is lost soon after. The board is registered before the scene is loaded, because
        // the level is built from it then.
        game.Host.Resources.Register(LevelController.PathOf(1), Flow.FlowGame.Board(1, ["Blue", "Red", "Blue"], "B R B", "B B B"));
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step();
        game.WaitForAnalytics();
        var lost = false;
        // A win would leave lost false, so the wait below would run into its time limit instead of
        // passing by mistake.
        game.Resolve<IGameController>().OnComplete.Subscribe(success => lost = !success);
        game.StepSeconds(GameController.UnblockDelay);

        game.Tap();
        game.StepUntil(() => lost, 5f, "the ball to land on a blue cube");
        // A few more frames let the reports of the level's end go out before the files are read.
        game.Step(3);

        var end = game.AnalyticsLines().Single(l => l.Event() == AnalyticsNames.EventLevelEnd).Parameters();
        Assert.Equal("False", end.GetProperty("success").GetString());
        // The event carries the point made in this try, while the leaderboard gets the saved
        // total, which a loss leaves at 0.
        Assert.Equal(1, end.GetProperty("score").GetInt64());
        // The total stays 0 after a loss, and 0 is still reported as the player's best.
        Assert.Contains("Reporting score 0 on leaderboard " + SocialSettings.DefaultLeaderboardId, game.Logs.Messages);
    }

    [Fact]
    public void Offline_the_level_end_reports_nothing_and_analytics_still_records_it()
    {
        using var game = PlatformGame.WithShortLevel(s => s with { Offline = true });
        game.WaitForAnalytics();

        PlatformGame.WinShortLevel(game);

        Assert.False(game.Resolve<ISocialManager>().IsAuthenticated.Value);
        Assert.Equal(1, game.CountLogged("Failed to authenticate"));
        Assert.DoesNotContain(game.Logs.Messages, m => m.StartsWith("Reporting score", StringComparison.Ordinal));
        Assert.False(File.Exists(game.LeaderboardPath()));
        // The two lines are the start and the end of the level, written although nobody is signed
        // in.
        Assert.Equal(2, game.AnalyticsLines().Count);
    }

    [Fact]
    public void Without_analytics_the_check_logs_its_error_once_nothing_is_written_and_the_level_plays_to_its_end()
    {
        using var game = PlatformGame.WithShortLevel(s => s with { NoAnalytics = true });
        game.WaitForAnalytics();

        PlatformGame.WinShortLevel(game);

        // No other error may be in the log either, since Single looks at every line of that level.
        var error = Assert.Single(game.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error);
        Assert.Equal("Could not resolve all analytics dependencies: UnavailableDisabled", error.Message);
        Assert.False(File.Exists(game.AnalyticsPath()));
        Assert.Equal(3, game.Resolve<IGameController>().Score.Value);
        // The score still reaches the leaderboard, so reporting it does not wait for analytics.
        Assert.True(File.Exists(game.LeaderboardPath()));
    }
}
