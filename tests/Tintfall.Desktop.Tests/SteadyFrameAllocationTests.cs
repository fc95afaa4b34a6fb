using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// A steady frame (the game's step and everything the renderer gathers to draw it: the main camera, the world's
/// draw lists and the interfaces' draw list) allocates nothing, in every scene and with every card open. Managed
/// allocations are what a player feels later as collector pauses, so one boxed enumerator a frame counts.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string> Situations => new()
    {
        "menu", "play", "city", "settings", "privacy", "completed", "gameover", "leaderboard", "paused", "city-settings",
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void A_steady_frame_allocates_nothing(string situation)
    {
        var data = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            bool city = situation.StartsWith("city", StringComparison.Ordinal);
            if (city) UiCheckProgram.City(data, areasDone: int.MaxValue, spent: 0);
            else if (situation == "privacy") { }
            else UiCheckProgram.Played(data, level: 24);
            using var app = new GameApp(new AppSettings
            {
                DataDirectory = data,
                ContentDirectory = AppSettings.DefaultContentDirectory(),
                Offline = situation != "leaderboard",
                NoAnalytics = true,
                StartScene = city ? GameApp.CitySceneName : null,
            }, new Platform { Screen = new FixedScreen(540, 960), Audio = new SilentAudioOutput() });
            app.Host.RethrowComponentExceptions = true;
            app.Start();
            var content = new FrameContent();
            void Step()
            {
                app.Host.Input.BeginFrame();
                app.Step(Frame);
                content.Collect(app.Host);
            }
            for (int i = 0; i < 30; i++) Step();
            Open(app, situation);
            // Long enough for every card's entrance, the scene's first effects and the lists to reach their size.
            for (int i = 0; i < 240; i++) Step();
            Assert.True(content.World.Meshes.Count > 0 && content.Interface.Count > 0, "nothing to draw");

            var windows = AllocationWindows.UntilClean(() =>
            {
                for (int i = 0; i < 120; i++) Step();
            });
            Assert.True(windows[^1] == 0, $"{situation}: every window of 120 steady frames allocated: {string.Join(", ", windows)} bytes");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Open(GameApp app, string situation)
    {
        switch (situation)
        {
            case "play": StartBouncingInAnEmptyLane(app); break;
            case "settings" or "city-settings": UiCheckProgram.Show<SettingsPanel>(app); break;
            case "completed": UiCheckProgram.Show<LevelCompletedPanel>(app); break;
            case "gameover": UiCheckProgram.Show<GameOverPanel>(app); break;
            case "leaderboard": app.Resolve<ISocialManager>().Show(); break;
            case "paused":
                StartBouncingInAnEmptyLane(app);
                Assert.True(app.Resolve<IPauseManager>().Pause(), "the game did not pause");
                break;
        }
    }

    /// <summary>The level started with the ball's own lane emptied, so it bounces on the ground and breaks nothing.</summary>
    private static void StartBouncingInAnEmptyLane(GameApp app)
    {
        BallLane.Empty(app);
        var tap = new Vector2(270, 528);
        app.Host.Input.PressMouse(MouseButton.Left, tap);
        app.Host.Input.ReleaseMouse(MouseButton.Left, tap);
        app.Step(Frame);
        Assert.True(app.Resolve<IGameController>().IsPlaying.Value, "the level did not start");
    }
}
