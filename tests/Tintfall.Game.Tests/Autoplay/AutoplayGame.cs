using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Autoplay;

/// <summary>A headless game with the demo player switched on, as <c>--autoplay --levels N</c> starts it.</summary>
internal static class AutoplayGame
{
    /// <param name="progress">A progress record saved before the game scene starts; null for a new profile.</param>
    /// <param name="boards">Hand-made boards that replace the shipped levels of the same numbers.</param>
    /// <param name="windowed">Plays as in a window, where the demo also shows the menu's cards.</param>
    /// <param name="seed">Seeds the run's boards, so that it plays the same way every time.</param>
    public static GameHarness Start(int? levels, GameRepository? progress = null, bool privacyAccepted = true, string? dataDir = null,
        bool windowed = false, ulong? seed = null, params (int Number, Template Board)[] boards)
    {
        var game = new GameHarness(dataDir, privacyAccepted: privacyAccepted, settings: s => new AppSettings
        {
            DataDirectory = s.DataDirectory,
            ContentDirectory = s.ContentDirectory,
            Autoplay = true,
            Levels = levels,
            Windowed = windowed,
            Seed = seed,
        });
        foreach (var (number, board) in boards) game.Host.Resources.Register(LevelController.PathOf(number), board);
        if (progress is not null) game.Resolve<IPrefsService>().Save(SavedKeys.Game, progress);
        // Entered afresh, so that the saved progress and the boards above are what the scene starts on.
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        return game;
    }

    public static AutoplaySession Session(this GameHarness game) => game.App.Root.Resolve<AutoplaySession>();

    public static DemoPlayer Player(this GameHarness game) =>
        game.Scene.FindComponent<DemoPlayer>() ?? throw new InvalidOperationException("No demo player in the scene.");

    /// <summary>Steps until the run is over, for at most the given game time at 60 frames a second.</summary>
    public static void RunUntilOver(this GameHarness game, float maxSeconds)
    {
        var session = game.Session();
        game.StepUntil(() => session.IsOver, maxSeconds, "the demo run to end");
    }

    public static GameRepository SavedProgress(this GameHarness game) =>
        System.Text.Json.JsonSerializer.Deserialize<GameRepository>(PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game)!,
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;

    public static int SavedCoins(this GameHarness game) =>
        System.Text.Json.JsonSerializer.Deserialize<ProfileRepository>(PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile)!,
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!.Coins;

    /// <summary>The numbers of a summary line, by name.</summary>
    public static Dictionary<string, long> ParseSummary(string line)
    {
        Assert.StartsWith("autoplay: ", line);
        return line["autoplay: ".Length..].Split(' ')
            .Select(part => part.Split('='))
            .ToDictionary(kv => kv[0], kv => long.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    public static Template Board(int number, string[] gates, params string[] rows) => FlowGame.Board(number, gates, rows);
}
