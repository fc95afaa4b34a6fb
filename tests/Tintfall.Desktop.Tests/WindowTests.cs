using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The real program and the real renderer in a window on a virtual display (xvfb-run). Without xvfb-run these
/// are reported as skipped; CI installs it.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private const string NeedsXvfb = "xvfb-run is not installed (apt-get install xvfb xauth); the window tests need a virtual display";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_game_opens_its_window_and_saves_a_portrait_screenshot()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);
        var data = Path.Combine(_folder, "data");
        var shot = Path.Combine(_folder, "shot.png");

        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--data-dir", data, "--frames", "60", "--screenshot", shot], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.Equal((540, 960), PngPicture.HeaderSize(shot));
        var picture = PngPicture.Load(shot);
        Assert.True(picture.DistinctColours() > 1, "the screenshot is one flat colour");
        Assert.True(picture.Share(PngPicture.IsVivid) > 0.02f, "the board's colours do not show in the screenshot");
        Assert.True(Directory.Exists(data), "the data folder was not created");
    }

    [SkippableFact]
    public void The_renderer_draws_each_thing_where_the_engine_camera_projects_it()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);
        var shot = Path.Combine(_folder, "scene.png");

        var run = WindowProcess.Run([WindowProcess.TestAssembly, RenderCheckProgram.Command, shot], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var picture = PngPicture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // The same scene, headless, answers where things should appear.
        using var host = new EngineHost(new Platform { Screen = new FixedScreen(picture.Width, picture.Height) });
        var camera = TestScene.Build(host.PersistentScene);
        (int X, int Y) Pixel(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return ((int)s.X, picture.Height - 1 - (int)s.Y);
        }

        var red = Pixel(TestScene.RedCube);
        var blue = Pixel(TestScene.BlueCube);
        var coin = Pixel(TestScene.CoinSprite);
        Assert.True(red.X < picture.Width / 2 && blue.X > picture.Width / 2, "left and right are swapped in the projection");
        Assert.True(picture.ShareAround(red.X, red.Y, 6, c => c.R > c.G + 60 && c.R > c.B + 60) > 0.6f, $"no red cube at {red}");
        Assert.True(picture.ShareAround(blue.X, blue.Y, 6, c => c.B > c.R + 60 && c.B > c.G + 30) > 0.6f, $"no blue cube at {blue}");
        Assert.True(picture.ShareAround(coin.X, coin.Y, 6, c => c.R > 200 && c.G > 130 && c.B < 120) > 0.6f, $"no gold coin at {coin}");

        // The interface lies over the world where its layout says, y flipped to the picture's rows.
        var panel = camera.Scene.Find("Canvas")!.Find("Panel")!.GetComponent<Image>()!.RectTransform.ScreenRect;
        AssertClose(TestScene.PanelColor, picture[(int)(panel.X + panel.Height * 0.15f), picture.Height - 1 - (int)panel.Center.Y]);
        var play = camera.Scene.FindComponent<Button>()!.RectTransform.ScreenRect;
        int cx = (int)play.Center.X, cy = picture.Height - 1 - (int)play.Center.Y, half = (int)(play.Height * 0.3f);
        Assert.True(picture.ShareAround(cx, cy, half, c => c.R > 220 && c.G is > 100 and < 190 && c.B < 90) > 0.4f, "no orange button");
        Assert.True(picture.ShareAround(cx, cy, half, c => c.R > 235 && c.G > 235 && c.B > 235) > 0.05f, "no caption on the button");

        // Once warmed up, drawing a frame puts nothing on the managed heap.
        var report = run.Output.Split('\n').Single(l => l.StartsWith(RenderCheckProgram.AllocationReport));
        Assert.Equal(RenderCheckProgram.AllocationReport + " 0", report.Trim());

        // The sky is the camera's gradient: its top colour at the top edge, its bottom colour at the bottom edge.
        AssertClose(TestScene.Top, picture[picture.Width / 2, 2]);
        AssertClose(TestScene.Bottom, picture[picture.Width / 2, picture.Height - 3]);
    }

    [SkippableFact]
    public void Without_a_display_the_program_says_so_in_one_sentence_and_fails()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a missing display is a Linux situation");

        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--data-dir", Path.Combine(_folder, "data"), "--frames", "5"], virtualDisplay: false, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { DisplayAvailability.NoDisplayMessage }, lines);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_without_a_display()
    {
        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--headless", "--data-dir", Path.Combine(_folder, "data"), "--frames", "30"], virtualDisplay: false,
            env => env.Remove("DISPLAY"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Ran 30 frames without a window", run.Output);
    }

    private static void AssertClose(Color expected, Raylib_cs.Color actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - actual.R) <= 12 && Math.Abs(g - actual.G) <= 12 && Math.Abs(b - actual.B) <= 12,
            $"expected about ({r}, {g}, {b}), found ({actual.R}, {actual.G}, {actual.B})");
    }
}
