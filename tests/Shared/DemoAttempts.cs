/*
 * Plays the shipped levels with the game's autoplay, stepping the app by hand in a temporary data
 * folder, and returns the replays its recorder saved.
 */
namespace Tintfall;

/// <summary>Genuine attempts: the demo player's, on the shipped levels, recorded as the game records any attempt.</summary>
internal static class DemoAttempts
{
    public static List<Replay> Record(int levels, ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-demo-attempts", Guid.NewGuid().ToString("N"));
        var settings = new AppSettings
        {
            DataDirectory = dir, ContentDirectory = AppSettings.DefaultContentDirectory(), Autoplay = true, Levels = levels, Seed = seed,
        };
        var saved = new List<Replay>();
        using (var app = new GameApp(settings, new Tintfall.Engine.Platform()))
        {
            app.Start();
            // Subscribed before the first step, so no attempt of the run is missed.
            app.Root.Resolve<ReplayRecorder>().Saved.Subscribe(saved.Add);
            var session = app.Root.Resolve<AutoplaySession>();
            // The cap, about 9 hours of game time at 60 frames a second, turns a stuck run into
            // the exception below instead of a hang.
            for (int frame = 0; !session.IsOver && frame < 2_000_000; frame++)
            {
                app.Host.Input.BeginFrame();
                app.Step(1f / 60f);
            }
            if (!session.IsFinished) throw new InvalidOperationException("The demo run did not finish: " + session.SummaryLine());
        }
        Directory.Delete(dir, recursive: true);
        return saved;
    }
}
