using System.Text.Json;
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Services;

/// <summary>Headless games with chosen settings, and readers of the files the platform services leave behind.</summary>
internal static class PlatformGame
{
    /// <summary>A game whose first level is a single row of three red cubes under red gates.</summary>
    public static GameHarness WithShortLevel(Func<AppSettings, AppSettings>? settings = null, string? dataDir = null)
    {
        var game = new GameHarness(dataDir, settings: settings);
        game.Host.Resources.Register(LevelController.PathOf(1), FlowGame.Board(1, ["Red", "Red", "Red"], "R R R"));
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(LocalGamesService.SignInFrames);
        return game;
    }

    /// <summary>Plays the short level to its end: the start tap breaks the middle cube, then left and right.</summary>
    public static void WinShortLevel(GameHarness game)
    {
        var controller = game.Resolve<IGameController>();
        var ended = false;
        using var watch = controller.OnComplete.Subscribe(_ => ended = true);
        game.StepSeconds(GameController.UnblockDelay);
        BreakOne(game);
        BreakOne(game, Key.Left);
        BreakOne(game, Key.Right, Key.Right);
        game.StepUntil(() => ended, 5f, "the level to complete");
        game.Step(5);
    }

    private static void BreakOne(GameHarness game, params Key[] keys)
    {
        var board = game.Board();
        var before = board.Cubes.Count;
        if (keys.Length == 0) game.Tap();
        foreach (var key in keys) game.Key(key);
        game.StepUntil(() => board.Cubes.Count < before, 5f, "a cube to break");
    }

    public static AnalyticsManager Analytics(this GameHarness game) => game.Resolve<AnalyticsManager>();

    /// <summary>Waits (on the test's thread, not the game's clock) for the analytics readiness check to be acted on.</summary>
    public static void WaitForAnalytics(this GameHarness game) =>
        Assert.True(game.Analytics().Ready.Wait(TimeSpan.FromSeconds(30)), "the analytics readiness check did not complete");

    public static string AnalyticsPath(this GameHarness game) => Path.Combine(game.DataDir, LocalAnalyticsClient.FileName);

    /// <summary>leaderboard.json, once the game's pending writes have landed.</summary>
    public static string LeaderboardPath(this GameHarness game)
    {
        game.App.FlushSaves();
        return Path.Combine(game.DataDir, LeaderboardStore.FileName);
    }

    /// <summary>Each line of analytics.jsonl parsed (any line end counts); a line that is not whole JSON fails the test.</summary>
    public static List<JsonElement> AnalyticsLines(this GameHarness game)
    {
        var path = game.AnalyticsPath();
        if (!File.Exists(path)) return new List<JsonElement>();
        var text = File.ReadAllText(path);
        Assert.True(text.Length == 0 || text.EndsWith('\n') || text.EndsWith('\r'), "the file ends inside a line");
        var lines = new List<JsonElement>();
        foreach (var line in text.Split(["\r\n", "\r", "\n"], StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }

    public static string Event(this JsonElement line) => line.GetProperty("event").GetString()!;

    public static JsonElement Parameters(this JsonElement line) => line.GetProperty("parameters");

    public static bool Logged(this GameHarness game, string message) => game.Logs.Messages.Contains(message);

    public static int CountLogged(this GameHarness game, string message) => game.Logs.Messages.Count(m => m == message);
}
