using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>A whole game without a window on a fresh data folder, for the game benchmarks.</summary>
internal sealed class BenchGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public BenchGame(bool autoplay, int level = 1, IAudioOutput? audio = null, ulong? seed = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tintfall-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // A player who has seen the city and accepted the privacy policy: nothing stands between the levels.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"),
            "{\"ints\":{\"PrivacyAccepted\":1},\"floats\":{},\"strings\":{\"" + SavedKeys.Game + "\":\"{\\\"Level\\\":" + level
            + ",\\\"Score\\\":0,\\\"CityPlayed\\\":true}\"}}");
        App = new GameApp(new AppSettings
        {
            DataDirectory = DataDir,
            ContentDirectory = AppSettings.DefaultContentDirectory(),
            Autoplay = autoplay,
            Seed = seed,
        }, new Platform { Audio = audio ?? new SilentAudioOutput() });
    }

    public string DataDir { get; }
    public GameApp App { get; }

    public void Step()
    {
        App.Host.Input.BeginFrame();
        App.Step(Frame);
    }

    /// <summary>
    /// Starts the level on the loaded board with the ball's own lane emptied first, so that it bounces on the
    /// ground for as long as a benchmark runs and breaks nothing, then lets it drop through its gate and settle.
    /// </summary>
    public void StartBouncingInAnEmptyLane()
    {
        Tintfall.Testing.BallLane.Empty(App);

        // The start tap, then long enough for the ball to drop through its gate and settle into its bounce.
        for (int i = 0; i < 40; i++) Step();
        var tap = new System.Numerics.Vector2(540, 1056);
        App.Host.Input.PressMouse(MouseButton.Left, tap);
        App.Host.Input.ReleaseMouse(MouseButton.Left, tap);
        App.Step(Frame);
        if (!App.Resolve<IGameController>().IsPlaying.Value) throw new InvalidOperationException("The level did not start.");
    }

    /// <summary>A generated board of the given size, with random gate colours and the usual power-ups.</summary>
    public static Template GeneratedBoard(int number, int columns, int rows)
    {
        var data = new LevelData
        {
            Number = number,
            Color = "#55EFC4",
            Columns = columns,
            RandomGeneration = true,
            Generation = new GenerationData { Rows = rows, StartY = -2f, RandomColors = true },
        };
        if (!LevelPlan.TryCreate(data, out var plan, out var field, out var reason))
            throw new InvalidOperationException($"{field} {reason}");
        return LevelTemplates.Level($"Level {number}", plan);
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
