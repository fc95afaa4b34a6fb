using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using MouseButton = Tintfall.Engine.MouseButton;
using Key = Tintfall.Engine.Key;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The real game in a window, played by a fixed script instead of a player: it shows a level before play,
/// starts it, puts power-ups on the board and in the gates, throws the ball and plays the effects, and saves
/// the frames named in <see cref="Shots"/>. With a frame count it instead keeps effects going and reports how
/// long frames took to make, for the frame-rate script. The test runner never calls it.
/// </summary>
public static class PlayCheckProgram
{
    public const string Command = "play-scene";
    public const string TimingReport = "frame timing:";

    /// <summary>Frames saved by the scripted run, by frame number.</summary>
    public static readonly IReadOnlyDictionary<int, string> Shots = new Dictionary<int, string>
    {
        [50] = "start.png",
        [95] = "looks.png",
        [118] = "falling.png",
        [140] = "bounce.png",
        [150] = "burst.png",
        [172] = "play.png",
        [196] = "speeding.png",
        [230] = "effects.png",
        [262] = "lightning.png",
        [320] = "late.png",
        [344] = "side-effects.png",
    };

    /// <summary>
    /// Start of the lines that say where things are on screen (pixels from the top left), printed for the window
    /// tests: "place NAME X Y".
    /// </summary>
    public const string PlaceReport = "place";

    private const int StartShot = 50;

    private sealed class NoCap : IFrameRate
    {
        public int TargetFrameRate { get; set; } = -1;
    }

    /// <param name="args">play-scene OUT_DIR [LEVEL] [--frames N] [--uncapped]</param>
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: {Command} OUT_DIR [LEVEL] [--frames N] [--uncapped]");
            return ExitCodes.BadOptions;
        }
        var outDir = Path.GetFullPath(args[1]);
        int level = 1;
        int? timedFrames = null;
        bool uncapped = false;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) timedFrames = int.Parse(args[++i]);
            else if (args[i] == "--uncapped") uncapped = true;
            else level = int.Parse(args[i]);
        }
        Directory.CreateDirectory(outDir);

        if (!GameWindow.TryOpen(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight, "Tintfall play check"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("PlayCheck");
            Console.WriteLine($"renderer: {GameWindow.Renderer ?? "unknown"}, multisampled: {GameWindow.Multisampled}");
            using var fonts = new FontLibrary(log);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            IFrameRate frameRate = uncapped ? new NoCap() : new RaylibFrameRate { TargetFrameRate = 60 };
            if (uncapped) Raylib.SetTargetFPS(0);
            var platform = new Platform
            {
                Screen = new RaylibScreen(),
                Text = new RaylibTextMeasurer(fonts),
                FrameRate = frameRate,
                LoggerFactory = loggerFactory,
            };
            using var app = new GameApp(new AppSettings
            {
                DataDirectory = Path.Combine(outDir, "data"),
                ContentDirectory = AppSettings.DefaultContentDirectory(),
                Offline = true,
                NoAnalytics = true,
            }, platform);
            app.Start();
            // A player who has accepted the privacy terms before, so the board is not hidden behind them.
            app.Resolve<IPrefsService>().Save(SavedKeys.PrivacyAccepted, true);
            var script = new Script(app, level);
            return timedFrames is { } n ? Timed(app, renderer, script, n) : Scripted(app, renderer, script, outDir, log);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Scripted(GameApp app, SceneRenderer renderer, Script script, string outDir, ILogger log)
    {
        int last = 0;
        foreach (var f in Shots.Keys) last = Math.Max(last, f);
        for (int frame = 0; frame <= last; frame++)
        {
            script.Before(frame);
            app.Step(1f / 60f);
            app.Host.Input.BeginFrame();
            Raylib.BeginDrawing();
            // A fixed clock keeps the animated looks the same from run to run.
            renderer.Draw(app.Host, frame / 60f);
            if (frame == StartShot) script.ReportLayout();
            bool ok = !Shots.TryGetValue(frame, out var name) || Screenshot.Save(Path.Combine(outDir, name), log);
            Raylib.EndDrawing();
            if (!ok) return ExitCodes.ScreenshotFailed;
        }
        return ExitCodes.Success;
    }

    /// <summary>
    /// Plays the script, then keeps the board busy (bursts, coins and a strike every few frames, the ball
    /// bouncing) and times whole frames: game step, drawing and the buffer swap.
    /// </summary>
    private static int Timed(GameApp app, SceneRenderer renderer, Script script, int frames)
    {
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        double previous = 0, step = 0, draw = 0, swap = 0;
        int warmUp = 240;
        for (int frame = 0; frame < warmUp + frames; frame++)
        {
            if (frame < 300) script.Before(frame);
            else script.Busy(frame);
            double t0 = clock.Elapsed.TotalMilliseconds;
            app.Step(1f / 60f);
            app.Host.Input.BeginFrame();
            double t1 = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            renderer.Draw(app.Host, (float)Raylib.GetTime());
            double t2 = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (frame >= warmUp)
            {
                times[frame - warmUp] = now - previous;
                step += t1 - t0;
                draw += t2 - t1;
                swap += now - t2;
            }
            previous = now;
        }
        Array.Sort(times);
        double sum = 0;
        int over = 0;
        foreach (var t in times)
        {
            sum += t;
            if (t > 1000.0 / 60 * 1.05) over++;
        }
        double mean = sum / frames;
        Console.WriteLine(FormattableString.Invariant(
            $"{TimingReport} {frames} frames, mean {mean:F2} ms ({1000 / mean:F1} fps), median {times[frames / 2]:F2} ms, 95th {times[(int)(frames * 0.95)]:F2} ms, worst {times[^1]:F2} ms, {over} over 17.5 ms; per frame: game step {step / frames:F2} ms, drawing {draw / frames:F2} ms, end of frame {swap / frames:F2} ms"));
        return ExitCodes.Success;
    }

    /// <summary>The moves of the scripted run, keyed by frame.</summary>
    private sealed class Script(GameApp app, int levelNumber)
    {
        private readonly Random _random = new(11);

        private ILevelController Levels => app.Resolve<ILevelController>();
        private IAnimationsController Effects => app.Resolve<IAnimationsController>();
        private Level? Level => Levels.Level.Value;

        public void Before(int frame)
        {
            var input = app.Host.Input;
            switch (frame)
            {
                case 2 when levelNumber != 1:
                    Levels.InitLevel(levelNumber);
                    break;
                case 60:
                    DressBoard();
                    break;
                case 100:
                    // A tap in the open space between the gates and the board starts play.
                    input.PressMouse(MouseButton.Left, new Vector2(270, 420));
                    break;
                case 101:
                    input.ReleaseMouse(MouseButton.Left, new Vector2(270, 420));
                    break;
                case 186:
                    Press(Key.Down);
                    break;
                case 220:
                    PlayAtCube(0, c => Effects.PlayCoins(c.Transform.Position));
                    PlayAtCube(1, c => Effects.PlayBurst(c.Transform.Position, GameHelpers.ToColor(ColorId.Blue)));
                    break;
                case 255:
                    PlayAtCube(2, c =>
                    {
                        Effects.PlayLightning(c.Transform.Position);
                        Place("strike", c.Transform.Position + new Vector3(0, c.Transform.LocalScale.Y * 0.5f, 0.5f));
                    });
                    break;
                case 336:
                    // Beside the board, where nothing else is drawn: a green burst on the left, coins on the right.
                    if (Level?.AllCubes[0] is not { } first) break;
                    var y = first.Transform.Position.Y - 1f;
                    var left = new Vector3(-Level.BoardWidth * 0.5f - 1.1f, y, 0.5f);
                    var right = new Vector3(Level.BoardWidth * 0.5f + 1.1f, y, 0.5f);
                    Effects.PlayBurst(left, GameHelpers.ToColor(ColorId.Green));
                    Effects.PlayCoins(right);
                    Place("green-burst", left);
                    Place("coins", right);
                    break;
                case 290:
                    Press(Key.Up);
                    break;
            }
            if (frame is 187 or 291) Release();
        }

        /// <summary>Where the ball, the gates, the first cube and the level bar are on screen.</summary>
        public void ReportLayout()
        {
            if (Level is not { } level) return;
            if (level.Ball is { } ball) Place("ball", ball.Transform.Position);
            for (int i = 0; i < level.ColorTriggers.Count; i++) Place("gate" + i, level.ColorTriggers[i].Transform.Position);
            Place("cube", level.AllCubes[0].Transform.Position + new Vector3(0, 0, 0.5f));
            var panels = app.Host.Scenes.Current?.FindComponents<LevelPanel>(includeInactive: true);
            if (panels is [var panel, ..] && panel.SceneObject.FindChild("ProgressFrame")?.GetComponent<RectTransform>() is { } bar)
            {
                var rect = bar.ScreenRect;
                Console.WriteLine(FormattableString.Invariant($"{PlaceReport} bar {rect.X + rect.Width * 0.3f:F0} {app.Host.Platform.Screen.Height - rect.Center.Y:F0}"));
            }
        }

        private void Place(string name, Vector3 world)
        {
            if (Level?.Camera is not { } camera) return;
            var p = camera.WorldToScreenPoint(world);
            Console.WriteLine(FormattableString.Invariant($"{PlaceReport} {name} {p.X:F0} {app.Host.Platform.Screen.Height - p.Y:F0}"));
        }

        /// <summary>Effects at random standing cubes, and the ball sent up again whenever it comes to rest.</summary>
        public void Busy(int frame)
        {
            if (frame % 9 == 0) PlayAtCube(_random.Next(6), c => Effects.PlayBurst(c.Transform.Position, GameHelpers.ToColor((ColorId)_random.Next(1, 10))));
            if (frame % 37 == 0) PlayAtCube(_random.Next(6), c => Effects.PlayCoins(c.Transform.Position));
            if (frame % 53 == 0) PlayAtCube(_random.Next(6), c => Effects.PlayLightning(c.Transform.Position));
            if (frame % 90 == 0) Press(Key.Up);
            if (frame % 90 == 1) Release();
        }

        /// <summary>The three power-ups in the gates (the ball takes the middle one) and on three cubes.</summary>
        private void DressBoard()
        {
            if (Level is not { } level) return;
            PowerUpId[] kinds = [PowerUpId.FireBall, PowerUpId.ColorBall, PowerUpId.LightningBall];
            for (int i = 0; i < level.ColorTriggers.Count; i++)
                level.ColorTriggers[i].SetPowerUp(kinds[(i + 1 + 3 - level.ColorTriggers.Count / 2) % 3]);
            var cubes = level.AllCubes;
            int columns = Math.Max(1, level.Columns);
            for (int k = 0; k < 3 && columns + k < cubes.Count; k++)
            {
                var cube = cubes[columns + k];
                cube.PowerUpId = kinds[k];
                // A cube handed a power-up when the board is made shows the plain body of no colour.
                if (cube.Renderer is { } body) body.Material.Color = GameHelpers.ToColor(ColorId.None);
            }
        }

        private void PlayAtCube(int nth, Action<Cube> play)
        {
            if (Level is not { } level) return;
            int seen = 0;
            foreach (var cube in level.AllCubes)
            {
                if (!cube.IsActive) continue;
                if (seen++ == nth) { play(cube); return; }
            }
        }

        private void Press(Key key)
        {
            _pressed = key;
            app.Host.Input.PressKey(key);
        }

        private void Release()
        {
            if (_pressed is { } key) app.Host.Input.ReleaseKey(key);
            _pressed = null;
        }

        private Key? _pressed;
    }
}
