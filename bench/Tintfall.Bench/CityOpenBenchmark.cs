using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>
/// From the city button to the first frame of the city: the switch through the loading view, building the city
/// from its content file (read afresh every time, as on the first visit of a run) and its first frame.
/// </summary>
[MemoryDiagnoser]
public class CityOpenBenchmark
{
    private const float Frame = 1f / 60f;
    private string _dataDir = null!;
    private GameApp _app = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tintfall-bench", Guid.NewGuid().ToString("N"));
        _app = new GameApp(new AppSettings { DataDirectory = _dataDir, ContentDirectory = AppSettings.DefaultContentDirectory() });
        _app.Start();
        _app.Root.Resolve<IProfileManager>().Coins.Value = 1000;
    }

    [IterationSetup]
    public void BackInTheGame()
    {
        _app.Host.Scenes.LoadScene(GameApp.GameSceneName);
        for (int i = 0; i < 5; i++) Step();
        var folder = _app.Settings.ContentDirectory;
        _app.Host.Resources.RegisterLoader(CityContentLoader.ResourcePath, () => CityContentLoader.LoadFromFolder(folder, NullLogger.Instance));
    }

    [Benchmark]
    public int OpenCity()
    {
        _app.Root.Resolve<IGameManager>().OpenCity();
        int frames = 0;
        // The load brings the city in covered and wakes it behind the view; the frame that shows it ends the loop.
        while (_app.Host.Scenes.Current is not { Name: GameApp.CitySceneName, IsCovered: false })
        {
            Step();
            frames++;
        }
        return frames;
    }

    private void Step()
    {
        _app.Host.Input.BeginFrame();
        _app.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
