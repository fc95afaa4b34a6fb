/*
 * Plays the game on autoplay in a temporary data folder of its own and collects each replay the
 * recorder announces, until the session is over or two million frames have been stepped.
 */
using Tintfall.Engine;

namespace Tintfall.ServerBench;

/// <summary>Genuine attempts recorded by the demo player on the shipped levels.</summary>
public static class Attempts
{
    public static List<Replay> Record(int levels, ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-server-bench", Guid.NewGuid().ToString("N"));
        var settings = new AppSettings { DataDirectory = dir, ContentDirectory = AppSettings.DefaultContentDirectory(), Autoplay = true, Levels = levels, Seed = seed };
        var saved = new List<Replay>();
        using (var app = new GameApp(settings, new Platform()))
        {
            app.Start();
            // Subscribed before the first step, so that no attempt saved during the loop is
            // missed.
            app.Root.Resolve<ReplayRecorder>().Saved.Subscribe(saved.Add);
            var session = app.Root.Resolve<AutoplaySession>();
            for (int frame = 0; !session.IsOver && frame < 2_000_000; frame++)
            {
                app.Host.Input.BeginFrame();
                app.Step(1f / 60f);
            }
        }
        Directory.Delete(dir, recursive: true);
        return saved;
    }
}
