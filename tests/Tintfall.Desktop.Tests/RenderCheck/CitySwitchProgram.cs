using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The first switch of a run from the game to the finished city, in a real window with the real renderer,
/// uncapped: the game scene runs for a while, then the city button's switch; every frame from the press until
/// the city has been shown for a second is timed (game step, drawing and the end of the frame) and its managed
/// allocations counted. Prints one line, read by the window test; run the test assembly's `city-switch` command by
/// hand to measure a build. The test runner never calls it.
/// </summary>
public static class CitySwitchProgram
{
    public const string Command = "city-switch";
    public const string Report = "city switch:";
    /// <summary>Frames of the game scene before the switch, as a player looks at the board before going to the city.</summary>
    public const int FramesBefore = 120;

    private sealed class NoCap : IFrameRate
    {
        public int TargetFrameRate { get; set; } = -1;
    }

    /// <param name="args">city-switch DATA_DIR</param>
    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine($"usage: {Command} DATA_DIR");
            return ExitCodes.BadOptions;
        }
        var data = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(data);
        UiCheckProgram.City(data, areasDone: int.MaxValue, spent: 0);
        if (!GameWindow.TryOpen(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight, "Tintfall city switch"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("CitySwitch");
            using var fonts = new FontLibrary(log);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            Raylib.SetTargetFPS(0);
            using var app = new GameApp(new AppSettings
            {
                DataDirectory = data,
                ContentDirectory = AppSettings.DefaultContentDirectory(),
                Offline = true,
                NoAnalytics = true,
            }, new Platform { Screen = new RaylibScreen(), Text = new RaylibTextMeasurer(fonts), FrameRate = new NoCap(), LoggerFactory = loggerFactory });
            app.Start();
            var clock = Stopwatch.StartNew();
            double stepTook = 0;
            void Frame()
            {
                app.Host.Input.BeginFrame();
                double s0 = clock.Elapsed.TotalMilliseconds;
                app.Step(1f / 60f);
                stepTook = clock.Elapsed.TotalMilliseconds - s0;
                Raylib.BeginDrawing();
                renderer.Draw(app.Host, (float)Raylib.GetTime());
                Raylib.EndDrawing();
            }
            for (int i = 0; i < FramesBefore; i++) Frame();

            app.Root.Resolve<IGameManager>().OpenCity();
            double slowest = 0;
            long mostAllocated = 0;
            int frames = 0, slowestFrame = 0, cityFrames = 0;
            double slowestStep = 0;
            while (cityFrames < 60 && frames < 600)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                double start = clock.Elapsed.TotalMilliseconds;
                Frame();
                double took = clock.Elapsed.TotalMilliseconds - start;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (took > slowest) (slowest, slowestFrame, slowestStep) = (took, frames, stepTook);
                mostAllocated = Math.Max(mostAllocated, allocated);
                frames++;
                if (app.Host.Scenes.Current is { Name: GameApp.CitySceneName, IsCovered: false }) cityFrames++;
            }
            if (cityFrames == 0)
            {
                Console.Error.WriteLine("The city never opened.");
                return ExitCodes.Crashed;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"{Report} {frames} frames, the slowest {slowest:F1} ms (frame {slowestFrame}, {slowestStep:F1} ms of it the game's step), at most {mostAllocated} bytes allocated in a frame"));
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
