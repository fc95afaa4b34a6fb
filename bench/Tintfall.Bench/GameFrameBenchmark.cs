using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>
/// One frame of the game scene in play: a generated board 5 cubes wide, 12 rows (a level's) or 60 (a long
/// scratch board: most cubes, and their hidden looks, far below the view), the game screen over it, and the ball
/// bouncing. The ball's own column is cleared first so that it bounces on the ground for as long as the
/// benchmark runs, with every per-frame system live (input, ball caps and lane snap, physics over the
/// standing cubes, gates, camera, interface, frame-rate readout). A steady-state frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private BenchGame _game = null!;

    [Params(12, 60)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(autoplay: false);
        var app = _game.App;
        app.Start();
        app.Host.Resources.Register(LevelController.PathOf(1), BenchGame.GeneratedBoard(1, 5, Rows));
        app.Host.Scenes.LoadScene(GameApp.GameSceneName);
        _game.Step();

        _game.StartBouncingInAnEmptyLane();
        // The frame-rate readout on as well: its label changes twice a second and must not cost a string each time.
        app.Host.Input.PressKey(FpsCounter.ToggleKey);
        app.Step(BenchGame.Frame);
        app.Host.Input.ReleaseKey(FpsCounter.ToggleKey);
        for (int i = 0; i < 600; i++) _game.Step();
        if (app.Host.PersistentScene.FindComponent<FpsCounter>() is not { IsShown: true }) throw new InvalidOperationException("No frame-rate readout.");
    }

    [Benchmark]
    public void Frame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
