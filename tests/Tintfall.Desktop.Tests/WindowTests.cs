using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The real program and the real renderer in a window on a virtual display (xvfb-run). Without xvfb-run these
/// are reported as skipped; CI installs it.
/// </summary>
[Trait("Kind", "Window")]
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
        // The runtime keeps no note on a machine of one core, where nothing could compile beside the start.
        if (Environment.ProcessorCount > 1)
            Assert.True(File.Exists(Path.Combine(data, StartupProfile.FileName)), "the start's compile note was not written");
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
        // Every sprite and look the engine names is one the renderer draws: none fell back to a plain shape.
        Assert.DoesNotContain(EveryName.UnknownWarning, run.Output + run.Error);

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
    public void At_a_lower_render_scale_the_world_has_fewer_pixels_and_the_interface_keeps_the_window_s_own()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);
        var pictures = new Dictionary<string, PngPicture>();
        foreach (var scale in (string[])["1", "0.5"])
        {
            var shot = Path.Combine(_folder, $"scene-{scale}.png");
            var run = WindowProcess.Run([WindowProcess.TestAssembly, RenderCheckProgram.Command, shot, scale], virtualDisplay: true);
            Assert.True(run.ExitCode == 0, $"scale {scale}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            pictures[scale] = PngPicture.Load(shot);
        }
        var (full, half) = (pictures["1"], pictures["0.5"]);
        Assert.Equal((full.Width, full.Height), (half.Width, half.Height));

        using var host = new EngineHost(new Platform { Screen = new FixedScreen(full.Width, full.Height) });
        var camera = TestScene.Build(host.PersistentScene);
        static int Difference(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

        // The panel is opaque interface: every pixel of it, its text and its button included, is the same at both scales.
        var panel = camera.Scene.Find("Canvas")!.Find("Panel")!.GetComponent<Image>()!.RectTransform.ScreenRect;
        int worst = 0;
        for (int y = (int)panel.Y + 3; y < (int)(panel.Y + panel.Height) - 3; y++)
        for (int x = (int)panel.X + 3; x < (int)(panel.X + panel.Width) - 3; x++)
            worst = Math.Max(worst, Difference(full[x, full.Height - 1 - y], half[x, half.Height - 1 - y]));
        Assert.True(worst <= 2, $"the interface changed with the render scale, by up to {worst} levels");

        // Each run switched scales on the way (see RenderCheckProgram): at either, the sky is still the right way up...
        foreach (var picture in (PngPicture[])[full, half])
        {
            AssertClose(TestScene.Top, picture[picture.Width / 2, 2]);
            AssertClose(TestScene.Bottom, picture[picture.Width / 2, picture.Height - 3]);
        }
        // ...and drawn all the way down the top of the window, where nothing covers it (the world is brought up around
        // the opaque panel at the bottom, and only around it).
        for (int y = 2; y < full.Height / 8; y += 4)
        {
            var (a, b) = (full[full.Width / 2, y], half[half.Width / 2, y]);
            Assert.True(Difference(a, b) <= 12, $"the sky at row {y} is ({b.R}, {b.G}, {b.B}) at half scale, ({a.R}, {a.G}, {a.B}) at full");
        }

        // The world did take fewer pixels: across the board its edges are softer, so many pixels differ...
        var red = camera.WorldToScreenPoint(TestScene.RedCube);
        var blue = camera.WorldToScreenPoint(TestScene.BlueCube);
        int changed = 0, looked = 0;
        for (int y = (int)red.Y - 60; y < (int)red.Y + 140; y++)
        for (int x = (int)red.X - 40; x < (int)blue.X + 40; x++, looked++)
            if (Difference(full[x, full.Height - 1 - y], half[x, half.Height - 1 - y]) > 6) changed++;
        Assert.True(changed > looked / 50, $"the board looks the same at half scale ({changed} of {looked} pixels changed)");
        // ...but it is still where the camera projects it.
        int rx = (int)red.X, ry = half.Height - 1 - (int)red.Y;
        Assert.True(half.ShareAround(rx, ry, 6, c => c.R > c.G + 60 && c.R > c.B + 60) > 0.6f, $"no red cube at ({rx}, {ry}) at half scale");
    }

    [SkippableFact]
    public void Plain_boxes_lit_at_their_corners_look_as_they_do_lit_at_every_pixel()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);

        var run = WindowProcess.Run([WindowProcess.TestAssembly, BoxLightingProgram.Command, _folder], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var corner = PngPicture.Load(Path.Combine(_folder, BoxLightingProgram.CornerFile));
        var pixel = PngPicture.Load(Path.Combine(_folder, BoxLightingProgram.PixelFile));
        static int Difference(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
        // Over every pixel either drew a box on: rims, sheen, edge lines and the soft shoulder included.
        var differences = new List<int>();
        for (int y = 0; y < pixel.Height; y++)
        for (int x = 0; x < pixel.Width; x++)
            if (Difference(pixel[x, y], BoxLightingProgram.Clear) > 0 || Difference(corner[x, y], BoxLightingProgram.Clear) > 0)
                differences.Add(Difference(corner[x, y], pixel[x, y]));
        Assert.True(differences.Count > pixel.Width * pixel.Height / 5, $"the boxes cover only {differences.Count} pixels");
        differences.Sort();
        double mean = differences.Average();
        int p99 = differences[differences.Count * 99 / 100], worst = differences[^1];
        Assert.True(worst > 0, "both pictures came from one program");
        Assert.True(mean <= 1.5 && p99 <= 14, $"corner lighting strays from the pixel's: mean {mean:F2}, 99th percentile {p99}, worst {worst} levels");
    }

    [SkippableFact]
    public void A_level_shows_its_board_gates_ball_and_level_bar_and_in_play_a_strike_bursts_and_coins()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);

        var run = WindowProcess.Run([WindowProcess.TestAssembly, PlayCheckProgram.Command, _folder, "1"], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var places = new Dictionary<string, (int X, int Y)>();
        foreach (var line in run.Output.Split('\n', StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts is [PlayCheckProgram.PlaceReport, var name, var x, var y]) places[name] = (int.Parse(x), int.Parse(y));
        }
        static bool Red(Raylib_cs.Color c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 60;
        static bool Light(Raylib_cs.Color c) => c.R + c.G + c.B > 540 && Math.Min(c.R, Math.Min(c.G, c.B)) > 150;

        // Before play: the three gates closed by lids in their red, the white ball resting on the middle one,
        // the red board and the level bar.
        var start = PngPicture.Load(Path.Combine(_folder, "start.png"));
        foreach (var gate in new[] { "gate0", "gate1", "gate2" })
            Assert.True(Around(start, places[gate], 4, Red) > 0.5f, $"no closed red gate at {places[gate]}");
        var ball = places["ball"];
        Assert.True(Around(start, ball, 4, c => c.R > 170 && c.G > 170 && c.B > 170) > 0.5f, $"no white ball at {ball}");
        Assert.True(ball.Y < places["gate1"].Y, "the ball does not rest on top of its gate");
        Assert.True(Around(start, places["cube"], 8, Red) > 0.6f, $"no red cube at {places["cube"]}");
        Assert.True(Around(start, places["bar"], 3, Light) > 0.5f, $"no level bar at {places["bar"]}");

        // The strike: a bright jagged line down onto the cube, in most rows between the gates and the cube.
        var lightning = PngPicture.Load(Path.Combine(_folder, "lightning.png"));
        var strike = places["strike"];
        int rows = 0, lit = 0;
        for (int y = places["gate1"].Y + 25; y < strike.Y - 10; y++, rows++)
            for (int x = Math.Max(0, strike.X - 70); x < Math.Min(lightning.Width, strike.X + 70); x++)
                if (lightning[x, y] is { R: > 170, G: > 200, B: > 230 }) { lit++; break; }
        Assert.True(rows > 50 && lit > rows * 0.6f, $"the strike shows in {lit} of {rows} rows above the cube");

        // Beside the board, where nothing else is drawn: a burst in the green it was given, and gold coins.
        var side = PngPicture.Load(Path.Combine(_folder, "side-effects.png"));
        Assert.True(Around(side, places["green-burst"], 45, c => c.G > 140 && c.G > c.R + 50 && c.G > c.B + 50) > 0.04f, "no green burst");
        Assert.True(Around(side, places["coins"], 45, c => c.R > 180 && c.G > 120 && c.B < 110) > 0.04f, "no gold coins");
    }

    [SkippableFact]
    public void The_portrait_layout_is_the_same_in_a_wide_window_and_every_frame_after_next_or_try_again_draws_a_board_in_its_colours()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);

        var run = WindowProcess.Run([WindowProcess.TestAssembly, LayoutCheckProgram.Command, _folder], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries).Select(l => l.Split(' ')).ToList();
        (int X, int Y, int W, int H) AreaOf(string shape) => lines.Where(p => p is [LayoutCheckProgram.AreaReport, _, _, _, _, _] && p[1] == shape)
            .Select(p => (int.Parse(p[2]), int.Parse(p[3]), int.Parse(p[4]), int.Parse(p[5]))).Single();
        List<(string Name, Rect Rect)> Things(string kind, string shape) => lines.Where(p => p.Length >= 4 && p[0] == kind && p[1] == shape)
            .Select(p => p.Length == 4 ? ($"{kind}{p[2]}", new Rect(int.Parse(p[2]), int.Parse(p[3]), 0, 0))
                : p.Length == 6 ? (kind, new Rect(int.Parse(p[2]), int.Parse(p[3]), int.Parse(p[4]), int.Parse(p[5])))
                : (p[2], new Rect(int.Parse(p[3]), int.Parse(p[4]), int.Parse(p[5]), int.Parse(p[6]))))
            .ToList();

        // The wide window holds the portrait area in its middle.
        var (tall, wide) = (AreaOf("tall"), AreaOf("wide"));
        Assert.Equal((0, 0, 540, 960), tall);
        Assert.Equal(0, wide.Y);
        Assert.Equal(LayoutCheckProgram.Wide.Height, wide.H);
        Assert.InRange(wide.X * 2 + wide.W, LayoutCheckProgram.Wide.Width - 1, LayoutCheckProgram.Wide.Width + 1);
        Assert.InRange(wide.W / (float)wide.H, 9f / 16 - 0.01f, 9f / 16 + 0.01f);

        // Cubes, gates and menu buttons sit at the same places of the area at both shapes, every cube inside the
        // area and none under a button.
        foreach (var kind in new[] { LayoutCheckProgram.CubeReport, LayoutCheckProgram.GateReport, LayoutCheckProgram.ButtonReport })
        {
            var (inTall, inWide) = (Things(kind, "tall"), Things(kind, "wide"));
            Assert.NotEmpty(inTall);
            Assert.Equal(inTall.Count, inWide.Count);
            for (int i = 0; i < inTall.Count; i++)
            {
                var (a, b) = (inTall[i].Rect, inWide[i].Rect);
                Assert.Equal(a.X / tall.W, (b.X - wide.X) / wide.W, 0.01f);
                Assert.Equal(a.Y / tall.H, (b.Y - wide.Y) / wide.H, 0.01f);
                Assert.Equal(a.Width / tall.W, b.Width / wide.W, 0.01f);
            }
        }
        foreach (var (shape, area) in new[] { ("tall", tall), ("wide", wide) })
        {
            var cubes = Things(LayoutCheckProgram.CubeReport, shape);
            foreach (var (_, cube) in cubes)
                Assert.True(cube.X >= area.X && cube.X + cube.Width <= area.X + area.W && cube.Y >= 0 && cube.Y + cube.Height <= area.H,
                    $"a cube at {cube} is outside the {shape} area");
            foreach (var (name, button) in Things(LayoutCheckProgram.ButtonReport, shape))
                Assert.DoesNotContain(cubes, c => Overlaps(c.Rect, button));
        }

        // In the wide window the cubes show in their colours and the bands beside the area show only the backdrop.
        var picture = PngPicture.Load(Path.Combine(_folder, "wide.png"));
        foreach (var (_, cube) in Things(LayoutCheckProgram.CubeReport, "wide"))
            Assert.True(picture.ShareAround((int)cube.Center.X, (int)cube.Center.Y, 6, PngPicture.IsVivid) > 0.5f, $"no coloured cube at {cube}");
        for (int y = 0; y < picture.Height; y += 7)
            foreach (var x in new[] { 5, wide.X / 2, wide.X - 3, wide.X + wide.W + 3, picture.Width - 5 })
                Assert.False(PngPicture.IsVivid(picture[x, y]) || picture[x, y] is { R: > 200, G: > 200, B: > 200 }, $"something drawn at {x},{y} beside the area");

        // Frames after NEXT and TRY AGAIN: every one draws a board, the old one or the new; and where the new board's
        // lower cubes stand (clear of the fading card), the cubes in their colours, never a white or grey cube.
        foreach (var press in new[] { "next", "retry" })
        {
            var pieces = lines.Where(p => p is [LayoutCheckProgram.BoardReport, _, _, _] && p[1] == press).Select(p => int.Parse(p[3])).ToList();
            Assert.Equal(LayoutCheckProgram.FramesAfterPress, pieces.Count);
            Assert.All(pieces, n => Assert.True(n > 0, $"a frame after {press} drew no board: {string.Join(" ", pieces)}"));
            var lower = Things(LayoutCheckProgram.CubeReport, press).Where(c => c.Rect.Y > 700).ToList();
            Assert.NotEmpty(lower);
            for (int f = 0; f < LayoutCheckProgram.FramesAfterPress; f++)
            {
                var frame = PngPicture.Load(Path.Combine(_folder, $"{press}-{f}.png"));
                foreach (var (_, cube) in lower)
                {
                    var c = frame[(int)cube.Center.X, (int)cube.Center.Y];
                    int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                    Assert.False(max > 70 && max - min < 30, $"{press} frame {f}: an uncoloured cube at {cube} ({c.R},{c.G},{c.B})");
                }
            }
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static float Around(PngPicture picture, (int X, int Y) at, int half, Func<Raylib_cs.Color, bool> test) =>
        picture.ShareAround(at.X, at.Y, half, test);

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

    /// <summary>
    /// The first switch of a run to the finished city, drawn: the city opens behind the loading view within a few
    /// frames. How long its slowest frame took is printed for whoever reads the log (bench/floor.sh and the notes
    /// hold the measured figures); a time limit here would only measure how busy the machine running it is.
    /// </summary>
    [SkippableFact]
    public void The_first_switch_to_the_finished_city_opens_it_in_a_few_frames_and_reports_its_slowest()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);
        var run = WindowProcess.Run([WindowProcess.TestAssembly, CitySwitchProgram.Command, Path.Combine(_folder, "city")], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var report = run.Output.Split('\n').Single(l => l.StartsWith(CitySwitchProgram.Report)).Trim();
        Console.WriteLine(report);
        // The press, the loading view's frames and the city's second of frames: nothing waits on the way.
        var frames = int.Parse(report[(CitySwitchProgram.Report.Length + 1)..].Split(' ')[0]);
        Assert.InRange(frames, 61, 70);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_without_a_display()
    {
        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--headless", "--data-dir", Path.Combine(_folder, "data"), "--frames", "30"], virtualDisplay: false,
            env => env.Remove("DISPLAY"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Ran 30 frames without a window", run.Output);
        Assert.False(File.Exists(Path.Combine(_folder, "data", StartupProfile.FileName)), "a headless run wrote the windowed start's note");
    }

    private static void AssertClose(Color expected, Raylib_cs.Color actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - actual.R) <= 12 && Math.Abs(g - actual.G) <= 12 && Math.Abs(b - actual.B) <= 12,
            $"expected about ({r}, {g}, {b}), found ({actual.R}, {actual.G}, {actual.B})");
    }
}
