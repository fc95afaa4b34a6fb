using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The finished city in a real window with the real renderer, from a few views: each frame is drawn twice without a
/// step between, once as the game draws it (copies batched and sorted) and once mesh by mesh in the lists' order,
/// and the two pictures are compared pixel by pixel. Prints one line per view and the bytes the batched drawing
/// allocated, read by the window test. The test runner never calls it.
/// </summary>
public static class CityDrawCheckProgram
{
    public const string Command = "city-draw";
    public const string ViewReport = "city view";
    public const string AllocationReport = "city drawing allocated bytes:";

    /// <summary>The views compared: the game's own, once the city is shown, and set poses (eye, looked-at point).</summary>
    public static readonly (string Name, Vector3 Eye, Vector3 At)[] Poses =
    [
        ("opening", new Vector3(10, 230, -250), new Vector3(0, 0, 10)),
        ("market", new Vector3(110, 60, -10), new Vector3(110, 0, 60)),
        ("far-corner", new Vector3(190, 70, 100), new Vector3(160, 0, 170)),
        ("low", new Vector3(-40, 12, 0), new Vector3(-20, 4, 60)),
    ];

    private static string? _pictures;

    /// <param name="args">city-draw DATA_DIR [FOLDER]: with a folder, each view's two pictures are saved there too.</param>
    public static int Run(string[] args)
    {
        if (args.Length is not (2 or 3))
        {
            Console.Error.WriteLine($"usage: {Command} DATA_DIR [FOLDER]");
            return ExitCodes.BadOptions;
        }
        _pictures = args.Length == 3 ? Path.GetFullPath(args[2]) : null;
        if (_pictures is not null) Directory.CreateDirectory(_pictures);
        var data = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(data);
        UiCheckProgram.City(data, areasDone: int.MaxValue, spent: 0);
        if (!GameWindow.TryOpen(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight, "Tintfall city drawing check"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            using var fonts = new FontLibrary(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            using var app = new GameApp(new AppSettings
            {
                DataDirectory = data,
                ContentDirectory = AppSettings.DefaultContentDirectory(),
                Offline = true,
                NoAnalytics = true,
                StartScene = GameApp.CitySceneName,
            }, new Platform { Screen = new RaylibScreen(), Text = new RaylibTextMeasurer(fonts), LoggerFactory = loggerFactory });
            app.Host.RethrowComponentExceptions = true;
            app.Start();
            // Past the opening view, onto the object the camera turns to.
            for (int frame = 0; frame < 150; frame++) Frame(app, renderer, frame / 60f, compare: false);
            if (app.Host.Scenes.Current is not { Name: GameApp.CitySceneName } city)
            {
                Console.Error.WriteLine("The city never opened.");
                return ExitCodes.Crashed;
            }

            long allocated = 0;
            for (int frame = 0; frame < 10; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(app, renderer, 2.5f, compare: false, step: false);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Report("object", Frame(app, renderer, 2.5f, compare: true, step: false, view: "object"));
            var eye = city.FindWithTag(Camera.MainTag)!.Transform;
            foreach (var (name, position, at) in Poses)
            {
                eye.Position = position;
                eye.Rotation = CameraMath.LookRotation(at - position);
                Report(name, Frame(app, renderer, 2.5f, compare: true, step: false, view: name));
            }
            Console.WriteLine($"{AllocationReport} {allocated}");
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Report(string view, (int Differ, int Worst, int Distinct) r) =>
        Console.WriteLine($"{ViewReport} {view}: {r.Differ} pixels differ by more than 2 levels, by up to {r.Worst}; {r.Distinct} colours");

    /// <summary>One frame; when comparing, drawn both ways, the differences counted.</summary>
    private static (int Differ, int Worst, int Distinct) Frame(GameApp app, SceneRenderer renderer, float time, bool compare, bool step = true, string view = "")
    {
        if (step)
        {
            app.Host.Input.BeginFrame();
            app.Step(1f / 60f);
        }
        if (!compare)
        {
            Raylib.BeginDrawing();
            renderer.Draw(app.Host, time);
            Raylib.EndDrawing();
            return default;
        }
        var batched = Picture(renderer, app, time, oneByOne: false, view + "-batched");
        var single = Picture(renderer, app, time, oneByOne: true, view + "-one-by-one");
        int differ = 0, worst = 0;
        for (int i = 0; i < batched.Length; i++)
        {
            var (a, b) = (batched[i], single[i]);
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            worst = Math.Max(worst, d);
            if (d > 2) differ++;
        }
        return (differ, worst, batched.Distinct().Count());
    }

    private static unsafe Color[] Picture(SceneRenderer renderer, GameApp app, float time, bool oneByOne, string name)
    {
        Raylib.BeginDrawing();
        renderer.DrawMeshesOneByOne = oneByOne;
        renderer.Draw(app.Host, time);
        renderer.DrawMeshesOneByOne = false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (_pictures is not null) Raylib.ExportImage(image, Path.Combine(_pictures, name + ".png"));
        var colors = Raylib.LoadImageColors(image);
        var picture = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return picture;
    }
}
