/*
 * Plays five shipped levels from a saved game and compares three accounts of the run: the
 * level-end events, the summary line and the records on disk.
 */
namespace Tintfall.Tests.Autoplay;

/// <summary>A longer demo run over the shipped levels, checked against what it saved.</summary>
public sealed class SoakTests
{
    [Fact]
    public void Five_levels_from_a_saved_game_leave_a_record_that_matches_the_summary()
    {
        var before = new GameRepository { Level = 4, Score = 50, CityPlayed = true };
        using var game = AutoplayGame.Start(levels: 5, progress: before);
        var ends = new List<bool>();
        game.Session().OnLevelEnd.Subscribe(ends.Add);
        game.RunUntilOver(maxSeconds: 20 * 60);

        var session = game.Session();
        var summary = AutoplayGame.ParseSummary(session.SummaryLine());
        var saved = game.SavedProgress();
        Assert.Equal(5, summary["completed"]);
        // A lost attempt raises this count without counting as a completed level.
        Assert.Equal(ends.Count(s => !s), summary["failed"]);
        Assert.Equal(before.Level + 5, saved.Level);
        // The summary gives the whole saved score, including the 50 from before the run.
        Assert.Equal(saved.Score, summary["score"]);
        Assert.True(saved.Score > before.Score);
        Assert.Equal(game.SavedCoins(), summary["coins"]);
        Assert.True(saved.CityPlayed);
    }
}
