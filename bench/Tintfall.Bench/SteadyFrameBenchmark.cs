using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Desktop;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>
/// One whole steady frame as the window runs it, less the drawing itself: the game's step and what the renderer
/// gathers to draw (the main camera, the world's draw lists, the interfaces' draw list). On a generated 5 × 12
/// board in play, the ball bouncing in its emptied lane; and in the city with every area built, traffic moving.
/// Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmark
{
    private BenchGame _game = null!;
    private readonly FrameContent _content = new();

    [Params("game", "city")]
    public string Scene { get; set; } = "game";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(autoplay: false);
        var app = _game.App;
        app.Start();
        if (Scene == "city")
        {
            app.Resolve<IPrefsService>().Save(SavedKeys.City, FullCity(app.Settings.ContentDirectory));
            app.Host.Scenes.LoadScene(GameApp.CitySceneName);
        }
        else
        {
            app.Host.Resources.Register(LevelController.PathOf(1), BenchGame.GeneratedBoard(1, 5, 12));
            app.Host.Scenes.LoadScene(GameApp.GameSceneName);
            _game.Step();
            _game.StartBouncingInAnEmptyLane();
        }
        for (int i = 0; i < 600; i++) Frame();
        if (_content.World.Meshes.Count == 0 || _content.Interface.Count == 0) throw new InvalidOperationException("Nothing to draw.");
    }

    [Benchmark]
    public void Frame()
    {
        _game.Step();
        _content.Collect(_game.App.Host);
    }

    /// <summary>Every object of every area bought, as the city's content lists them.</summary>
    private static CityRepository FullCity(string contentFolder)
    {
        var city = new CityRepository();
        var content = CityContentLoader.LoadFromFolder(contentFolder, NullLogger.Instance) ?? throw new InvalidOperationException("No city content.");
        foreach (var area in content.Areas)
        {
            var record = city.AddNewArea(area.Id);
            foreach (var o in area.Objects)
            {
                var data = record.AddNewObject(o.Id);
                data.SpentCoins = o.Price;
                data.IsBought = true;
            }
            record.IsCompleted = true;
        }
        return city;
    }
}
