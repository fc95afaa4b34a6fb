using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Objects;

/// <summary>
/// A newcomer taps to start and then only watches: no board may be lost before they could have read it. The real
/// game runs headless, the start tap is the only input, and the attempt must still be going two seconds later.
/// </summary>
public sealed class IdleStartTests
{
    /// <summary>How long an untouched attempt lasts at least.</summary>
    private const float ReadingSeconds = 2f;

    /// <summary>
    /// Plays an attempt that is only started: the seconds from the start tap to its loss, or null when it was
    /// still going after <see cref="ReadingSeconds"/>; with the board as it stood, for the failure message.
    /// </summary>
    private static (double? LostAfter, string Board) Idle(ulong seed, int level = 1, DateOnly? daily = null, Template? board = null)
    {
        using var game = new GameHarness(start: false, settings: s => s with { Seed = seed });
        if (board is not null) game.Host.Resources.Register(LevelController.PathOf(level), board);
        game.App.Start();
        var prefs = game.Resolve<IPrefsService>();
        prefs.Save(SavedKeys.PrivacyAccepted, true);
        prefs.Save(SavedKeys.Game, new GameRepository { Level = level, CityPlayed = true });
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(2);
        if (daily is { } day)
        {
            // The day's board as the daily card brings it, from the day's own seed, for any date (the card offers
            // only the days up to tomorrow).
            var levels = game.Resolve<ILevelController>();
            levels.NextSeed = DailyBoard.SeedOf(day);
            levels.InitDaily(day);
            game.Step(2);
            Assert.Equal(day, game.Board().Daily);
        }
        var controller = game.Resolve<IGameController>();
        bool? ended = null;
        controller.OnComplete.Subscribe(success => ended ??= success);
        game.StepSeconds(GameController.UnblockDelay + 0.1f);
        var layout = BoardLayout.Describe(game.Board());
        game.Tap();
        Assert.True(controller.IsPlaying.Value, "the tap starts the attempt");
        int frames = 0;
        while (ended is null && frames * GameHarness.Frame < ReadingSeconds)
        {
            game.Step();
            frames++;
        }
        return (ended == false ? frames * GameHarness.Frame : null, layout);
    }

    private static void AssertNoneLostEarly(IEnumerable<(string What, (double? LostAfter, string Board) Run)> runs)
    {
        var lost = runs.Where(r => r.Run.LostAfter is not null)
            .Select(r => $"{r.What}: lost {r.Run.LostAfter:0.00} s after the tap on {r.Run.Board}")
            .ToList();
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    private static Template Generated(int columns, bool drawnGates, string[]? gates = null)
    {
        var data = new LevelData
        {
            Number = 1, Columns = columns, RandomGeneration = true,
            Generation = new GenerationData { Rows = 8, RandomColors = drawnGates },
            Gates = gates?.Select(g => new GateData { Color = g }).ToList(),
        };
        Assert.True(LevelPlan.TryCreate(data, out var plan, out var field, out var reason), $"{field} {reason}");
        return LevelTemplates.Level("Level 1", plan);
    }

    [Theory]
    [InlineData(3, true, null)]
    [InlineData(4, true, null)]
    [InlineData(5, true, null)]
    [InlineData(7, true, null)]
    // The template's own gates: the cube under the ball is the one that gives way, the gates stay as authored.
    [InlineData(3, false, new[] { "Red", "Blue", "Green" })]
    [InlineData(4, false, new[] { "Teal", "Yellow", "Teal", "Magenta" })]
    public void No_generated_board_is_lost_before_the_player_has_read_it(int columns, bool drawnGates, string[]? gates)
    {
        var template = Generated(columns, drawnGates, gates);
        AssertNoneLostEarly(Enumerable.Range(0, 24).Select(s => ($"seed {s}", Idle((ulong)s, board: template))));
    }

    [Fact]
    public void No_daily_board_of_a_month_is_lost_before_the_player_has_read_it()
    {
        var first = new DateOnly(2027, 3, 1);
        AssertNoneLostEarly(Enumerable.Range(0, 30).Select(d => first.AddDays(d))
            .Select(day => (DailyBoard.Text(day), Idle(0, daily: day))));
    }

    [Fact]
    public void No_shipped_level_past_the_lessons_is_lost_before_the_player_has_read_it()
    {
        var folder = Path.Combine(AppSettings.DefaultContentDirectory(), LevelFiles.FolderName);
        var levels = Directory.GetFiles(folder, "*.json")
            .Select(path => LevelFiles.Load(path, NullLogger.Instance))
            .OfType<LevelPlan>()
            .Where(plan => plan.Number > LevelMeasurement.LastLesson)
            .ToList();
        Assert.NotEmpty(levels);
        // A hand-made board is the same every time; a generated one is tried on a few draws.
        AssertNoneLostEarly(levels.SelectMany(plan => Enumerable.Range(0, plan.RandomGeneration ? 4 : 1)
            .Select(s => ($"level {plan.Number} seed {s}", Idle((ulong)s, level: plan.Number)))));
    }
}
