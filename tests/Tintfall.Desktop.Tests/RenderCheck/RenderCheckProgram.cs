using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// Entry point of this assembly when run as a program: draws <see cref="TestScene"/> with the real renderer in a
/// window and saves the last frame, for the window tests to inspect. The test runner never calls it. Given a render
/// scale, it draws the first half of its frames at another (1, or 0.5 when asked for 1) and then switches, as the
/// automatic choice does mid-game.
/// </summary>
public static class RenderCheckProgram
{
    public const string Command = "render-scene";
    public const int Frames = 45;
    /// <summary>Frames at the end (before the captured one) whose drawing is checked for managed allocations.</summary>
    public const int MeasuredFrames = 12;
    public const string AllocationReport = "renderer allocated bytes:";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PlayCheckProgram.Command) return PlayCheckProgram.Run(args);
        if (args.Length > 0 && args[0] == ContactSheet.Command) return ContactSheet.Run(args);
        if (args.Length > 0 && args[0] == UiCheckProgram.Command) return UiCheckProgram.Run(args);
        if (args.Length > 0 && args[0] == CitySwitchProgram.Command) return CitySwitchProgram.Run(args);
        if (args.Length > 0 && args[0] == CityDrawCheckProgram.Command) return CityDrawCheckProgram.Run(args);
        if (args.Length > 0 && args[0] == LayoutCheckProgram.Command) return LayoutCheckProgram.Run(args);
        if (args.Length > 0 && args[0] == KeysCheckProgram.Command) return KeysCheckProgram.Run(args);
        if (args.Length > 0 && args[0] == CardsCheckProgram.Command) return CardsCheckProgram.Run(args);
        if (args.Length > 0 && args[0] == BoxLightingProgram.Command) return BoxLightingProgram.Run(args);
        if (args.Length == 8 && args[0] == ContactSheet.ZoomCommand) return ContactSheet.Zoom(args);
        float scale = 1f;
        if (args.Length is not (2 or 3) || args[0] != Command
            || (args.Length == 3 && !float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out scale)))
        {
            Console.Error.WriteLine($"usage: {Command} OUT.png [RENDER-SCALE]");
            return ExitCodes.BadOptions;
        }
        if (!GameWindow.TryOpen(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight, "Tintfall render check"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("RenderCheck");
            using var fonts = new FontLibrary(log);
            bool switching = args.Length == 3;
            using var renderer = new SceneRenderer(loggerFactory, fonts) { RenderScale = switching ? (scale < 1f ? 1f : 0.5f) : scale };
            var platform = new Platform { Screen = new RaylibScreen(), Text = new RaylibTextMeasurer(fonts), LoggerFactory = loggerFactory };
            using var host = new EngineHost(platform) { RethrowComponentExceptions = true };
            TestScene.Build(host.PersistentScene);
            long allocated = 0;
            for (int frame = 0; frame < Frames; frame++)
            {
                host.Input.BeginFrame();
                host.Step(1f / 60f);
                if (frame == Frames / 2) renderer.RenderScale = scale;
                Raylib.BeginDrawing();
                bool measured = frame >= Frames - 1 - MeasuredFrames && frame < Frames - 1;
                long before = GC.GetAllocatedBytesForCurrentThread();
                // A fixed clock keeps the animated looks identical from run to run.
                renderer.Draw(host, frame / 60f);
                if (measured) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                bool ok = frame < Frames - 1 || Screenshot.Save(Path.GetFullPath(args[1]), log);
                Raylib.EndDrawing();
                if (!ok) return ExitCodes.ScreenshotFailed;
            }
            Console.WriteLine($"{AllocationReport} {allocated}");

            // Every name the engine gives a sprite or a look, drawn once more by the same renderer.
            using var names = new EngineHost(platform) { RethrowComponentExceptions = true };
            EveryName.Build(names.PersistentScene);
            for (int frame = 0; frame < 2; frame++)
            {
                names.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(names, frame / 60f);
                Raylib.EndDrawing();
            }
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
