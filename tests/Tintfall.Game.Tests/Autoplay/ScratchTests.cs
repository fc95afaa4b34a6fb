/*
 * Plays up to 150 levels with the demo player and writes one line of board state at each level
 * end, then the summary. It asserts nothing, so its use is in reading the test output.
 */
using Tintfall.Engine;
using Xunit.Abstractions;

namespace Tintfall.Tests.Autoplay;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var game = new GameHarness(settings: s => new AppSettings { DataDirectory = s.DataDirectory, ContentDirectory = s.ContentDirectory, Autoplay = true, Levels = 150 });
        // Saved before the game scene is loaded, so that the scene starts on this progress.
        game.Resolve<IPrefsService>().Save(GameRepository.Key, new GameRepository { Level = 1, CityPlayed = true });
        var session = game.App.Root.Resolve<AutoplaySession>();
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        session.OnLevelEnd.Subscribe(ok =>
        {
            var player = game.Scene.FindComponent<DemoPlayer>()!;
            var b = player.Board;
            var lv = game.Resolve<ILevelController>().Level.Value!;
            // Each lane reads as top colour, a star if a power-up is on top, and the surface
            // height.
            var tops = string.Join(" ", Enumerable.Range(0, b.Lanes).Select(i => $"{b.TopColor[i]}{(b.TopPowerUp[i] != PowerUpId.None ? "*" : "")}@{b.SurfaceY[i]:0.00}"));
            output.WriteLine($"{game.Host.Time.FrameCount} level {lv.Number} {(ok ? "ok" : "FAIL")} ball {b.BallColor}/{b.BallPowerUp} lane {b.BallLane} pos {b.BallPosition} v {b.BallVelocity} gates {string.Join(",", b.GateColor)} tops {tops}");
        });
        // Stops after 720,000 steps, 200 minutes of game time at 60 frames a second, if the run
        // does not end.
        for (int i = 0; i < 60 * 60 * 200 && !session.IsOver; i++) game.Step();
        output.WriteLine(session.SummaryLine());
    }
}
