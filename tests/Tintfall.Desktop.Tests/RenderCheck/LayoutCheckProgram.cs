using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using Key = Tintfall.Engine.Key;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The real game in a window that changes shape, and around the buttons that bring a new board: it shows level 1
/// in a 540 × 960 window and in a 1200 × 700 one, saving a frame of each and printing where the play area, the cubes,
/// the gates and the menu buttons are; then it wins level 1 and presses NEXT, and loses level 2 and presses
/// TRY AGAIN, saving every frame just after each press with the places of the new board's cubes.
/// The test runner never calls it; the window tests read what it saves and prints.
/// </summary>
public static class LayoutCheckProgram
{
    public const string Command = "layout-check";
    /// <summary>"area SHAPE X Y W H", "cube SHAPE X Y W H", "gate SHAPE X Y", "button SHAPE NAME X Y W H"; window pixels from the top left.</summary>
    public const string AreaReport = "area";
    public const string CubeReport = "cube";
    public const string GateReport = "gate";
    public const string ButtonReport = "button";
    /// <summary>"board PRESS N PIECES": how many pieces of a board (cubes, gates, ground) the frame N after a press drew.</summary>
    public const string BoardReport = "board";
    /// <summary>Frames saved after each press, as PRESS-N.png.</summary>
    public const int FramesAfterPress = 8;
    public static readonly (int Width, int Height) Tall = (540, 960), Wide = (1200, 700);

    /// <param name="args">layout-check OUT_DIR</param>
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: {Command} OUT_DIR");
            return ExitCodes.BadOptions;
        }
        var outDir = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(outDir);
        if (!GameWindow.TryOpen(Tall.Width, Tall.Height, "Tintfall layout check"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("LayoutCheck");
            using var fonts = new FontLibrary(log);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            using var app = UiCheckProgram.CreateApp(Path.Combine(outDir, "data"), fonts, loggerFactory);
            app.Resolve<IPrefsService>().Save(SavedKeys.PrivacyAccepted, true);
            return new Script(app, renderer, outDir, log).Play() ? ExitCodes.Success : ExitCodes.ScreenshotFailed;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private sealed class Script(GameApp app, SceneRenderer renderer, string outDir, ILogger log)
    {
        private int _frame;
        private bool _ok = true;

        private ILevelController Levels => app.Resolve<ILevelController>();
        private Level Board => Levels.Level.Value!;

        public bool Play()
        {
            Frames(60);
            Report("tall");
            Frame("tall.png");

            Raylib.SetWindowSize(Wide.Width, Wide.Height);
            for (int i = 0; i < 120 && Raylib.GetScreenWidth() != Wide.Width; i++) Frame();
            Frames(20);
            Report("wide");
            Frame("wide.png");

            Raylib.SetWindowSize(Tall.Width, Tall.Height);
            for (int i = 0; i < 120 && Raylib.GetScreenWidth() != Tall.Width; i++) Frame();
            Frames(40);

            // Won: every cube broken, the completed card, then NEXT from the keyboard.
            Press(Key.Space);
            foreach (var cube in Board.AllCubes.ToList()) Hit(cube);
            Until(() => app.Host.Modals.Top is LevelCompletedPanel);
            Frames(30);
            PressAndSave(Key.Space, "next");

            // Lost: a cube of another colour than the ball's, the game-over card, then TRY AGAIN.
            Frames(40);
            Press(Key.Space);
            Frames(20);
            // What the ball does when it lands on a cube of another colour.
            app.Resolve<IGameController>().OnComplete.Fire(false);
            Until(() => app.Host.Modals.Top is GameOverPanel);
            Frames(30);
            PressAndSave(Key.Enter, "retry");
            return _ok;
        }

        private void PressAndSave(Key key, string name)
        {
            app.Host.Input.PressKey(key);
            for (int i = 0; i < FramesAfterPress; i++)
            {
                Frame($"{name}-{i}.png");
                Console.WriteLine(FormattableString.Invariant($"{BoardReport} {name} {i} {BoardPieces()}"));
                if (i == 0) app.Host.Input.ReleaseKey(key);
            }
            Until(() => Board is { IsDestroyed: false });
            Frames(2);
            var area = PlayArea.OfWindow();
            foreach (var cube in Board.AllCubes) Rect(CubeReport, name, "", CubeRect(cube), area);
        }

        /// <summary>The board's pieces the last frame drew: cubes still standing, gates and the ground, of any board in the scene.</summary>
        private int BoardPieces()
        {
            var scene = app.Host.Scenes.Current!;
            int count = 0;
            foreach (var tag in new[] { Cube.TagName, ColorTrigger.TagName, Ground.TagName })
                foreach (var o in scene.FindAllWithTag(tag))
                    if (o.ActiveInHierarchy) count++;
            return count;
        }

        private void Hit(Cube cube)
        {
            app.Resolve<IStateController>().GoToState(new CubeCollideState(), new StateSettings { CollidedCube = cube });
            Frame();
        }

        private void Press(Key key)
        {
            app.Host.Input.PressKey(key);
            Frame();
            app.Host.Input.ReleaseKey(key);
            Frame();
        }

        private void Report(string shape)
        {
            var area = PlayArea.OfWindow();
            Console.WriteLine(FormattableString.Invariant($"{AreaReport} {shape} {area.X} {area.Y} {area.Width} {area.Height}"));
            foreach (var cube in Board.AllCubes) Rect(CubeReport, shape, "", CubeRect(cube), area);
            foreach (var gate in Board.ColorTriggers)
            {
                var p = Board.Camera!.WorldToScreenPoint(gate.Transform.Position);
                Console.WriteLine(FormattableString.Invariant($"{GateReport} {shape} {area.X + p.X:F0} {area.Bottom - p.Y:F0}"));
            }
            foreach (var button in app.Host.Scenes.Current!.FindComponents<MenuPanel>()[0].SceneObject.GetComponentsInChildren<Button>())
                if (button.SceneObject.ActiveInHierarchy) Rect(ButtonReport, shape, button.SceneObject.Name + " ", button.RectTransform.ScreenRect, area);
        }

        /// <summary>The screen rectangle of a cube's front face (y up, in the play area).</summary>
        private Tintfall.Engine.Rect CubeRect(Cube cube)
        {
            var camera = Board.Camera!;
            var t = cube.Transform;
            var half = t.LocalScale / 2;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var (dx, dy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var p = camera.WorldToScreenPoint(t.Position + new Vector3(dx * half.X, dy * half.Y, half.Z));
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            return new Tintfall.Engine.Rect(minX, minY, maxX - minX, maxY - minY);
        }

        private static void Rect(string kind, string shape, string name, Tintfall.Engine.Rect r, PlayArea area) =>
            Console.WriteLine(FormattableString.Invariant(
                $"{kind} {shape} {name}{area.X + r.X:F0} {area.Bottom - r.Y - r.Height:F0} {r.Width:F0} {r.Height:F0}"));

        private void Until(Func<bool> done)
        {
            for (int i = 0; i < 600 && !done(); i++) Frame();
        }

        private void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        private void Frame(string? shot = null) =>
            _ok &= UiCheckProgram.StepAndDraw(app, renderer, _frame++, shot is null ? null : Path.Combine(outDir, shot), log);
    }
}
