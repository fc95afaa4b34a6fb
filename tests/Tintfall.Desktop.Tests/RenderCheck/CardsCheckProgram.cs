using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using Key = Tintfall.Engine.Key;
using Rect = Tintfall.Engine.Rect;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// Every card of the game in windows of three shapes, each filled with the most it shows (a long-played profile, a
/// side hit with its advice and the teaching hint, a long name): it looks, in what the renderer draws, for a text
/// that runs into another text, into a button or switch it does not belong to, under something drawn over it, or
/// off its card. Prints "checked SIZE CARD TEXTS" for each card and "overlap SIZE CARD: WHAT" for each fault, and saves
/// SIZE-CARD.png, and the same frame drawn with nothing left out as hidden as SIZE-CARD-whole.png. The test runner
/// never calls it; the window tests run it on a virtual display.
/// </summary>
public static class CardsCheckProgram
{
    public const string Command = "cards-check";
    public const string CheckedReport = "checked";
    public const string OverlapReport = "overlap";
    /// <summary>Ends the name of each card's picture drawn again with nothing left out.</summary>
    public const string WholeSuffix = "whole";
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (360, 640), (1200, 700)];
    public static readonly string[] Cards = ["privacy", "completed", "gameover", "settings", "daily", "paused", "name", "leaderboard"];

    /// <param name="args">cards-check OUT_DIR</param>
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: {Command} OUT_DIR");
            return ExitCodes.BadOptions;
        }
        var outDir = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(outDir);
        if (!GameWindow.TryOpen(Sizes[0].Width, Sizes[0].Height, "Tintfall cards check"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("CardsCheck");
            using var fonts = new FontLibrary(log);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            foreach (var (width, height) in Sizes)
            {
                Raylib.SetWindowSize(width, height);
                for (int i = 0; i < 120 && Raylib.GetScreenWidth() != width; i++) Draw(null, renderer);
                var size = $"{width}x{height}";
                foreach (var card in Cards)
                {
                    var data = Path.Combine(outDir, "data", size, card);
                    Directory.CreateDirectory(data);
                    if (card == "privacy") { }
                    else UiCheckProgram.Played(data, level: card == "gameover" ? 2 : 1234);
                    using var app = UiCheckProgram.CreateApp(data, fonts, loggerFactory);
                    var root = Show(app, card, renderer);
                    if (root is null)
                    {
                        Console.WriteLine($"{OverlapReport} {size} {card}: the card did not show");
                        continue;
                    }
                    Check(app, root, size, card);
                    Draw(app, renderer, Path.Combine(outDir, $"{size}-{card}.png"), log);
                    // The same frame once more with every item drawn whole, even what the card covers.
                    renderer.Ui.LeavesOutHidden = false;
                    Raylib.BeginDrawing();
                    renderer.Draw(app.Host, (_frame - 1) / 60f);
                    bool saved = Screenshot.Save(Path.Combine(outDir, $"{size}-{card}-{WholeSuffix}.png"), log);
                    Raylib.EndDrawing();
                    renderer.Ui.LeavesOutHidden = true;
                    if (!saved) return ExitCodes.ScreenshotFailed;
                }
            }
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int _frame;

    private static void Draw(GameApp? app, SceneRenderer renderer, string? shot = null, ILogger? log = null)
    {
        if (app is null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            return;
        }
        UiCheckProgram.StepAndDraw(app, renderer, _frame++, shot, log!);
    }

    private static void Frames(GameApp app, SceneRenderer renderer, int n)
    {
        for (int i = 0; i < n; i++) Draw(app, renderer, null, null);
    }

    private static void Press(GameApp app, SceneRenderer renderer, Key key)
    {
        app.Host.Input.PressKey(key);
        Draw(app, renderer);
        app.Host.Input.ReleaseKey(key);
        Draw(app, renderer);
    }

    /// <summary>Brings the card up as play would, faded in; its root, or null if it never came.</summary>
    private static SceneObject? Show(GameApp app, string card, SceneRenderer renderer)
    {
        Frames(app, renderer, 40);
        Scene Current() => app.Host.Scenes.Current!;
        T? Panel<T>() where T : Component => Current().FindComponents<T>(includeInactive: true).FirstOrDefault();
        T? Persistent<T>() where T : Component => app.Host.PersistentScene.FindComponent<T>();
        SceneObject? root = null;
        switch (card)
        {
            case "privacy":
                root = Panel<PrivacyPanel>()?.SceneObject;
                break;
            case "completed":
                UiCheckProgram.Show<LevelCompletedPanel>(app);
                root = Panel<LevelCompletedPanel>()?.SceneObject;
                break;
            case "gameover":
                // On the teaching level, so its hint shows, after a side hit, so the advice shows too.
                Press(app, renderer, Key.Space);
                Frames(app, renderer, 10);
                app.Resolve<IGameController>().OnComplete.Fire(false);
                Panel<GameOverPanel>()?.ShowReason(sideHit: true, afterLowSlide: true);
                root = Panel<GameOverPanel>()?.SceneObject;
                break;
            case "settings":
                UiCheckProgram.Show<SettingsPanel>(app);
                root = Panel<SettingsPanel>()?.SceneObject;
                break;
            case "daily":
                UiCheckProgram.Show<DailyPanel>(app);
                root = Panel<DailyPanel>()?.SceneObject;
                break;
            case "paused":
                Press(app, renderer, Key.Space);
                Frames(app, renderer, 10);
                app.Resolve<IPauseManager>().Pause();
                Frames(app, renderer, 2);
                root = Persistent<PausedCard>()?.SceneObject;
                break;
            case "name":
            case "leaderboard":
                app.Resolve<ISocialManager>().Show();
                Frames(app, renderer, 5);
                var name = Persistent<PlayerNameCard>();
                if (name is null) break;
                app.Host.Input.Type("Montgomery Smith");
                Frames(app, renderer, 2);
                if (card == "name")
                {
                    root = name.SceneObject;
                    break;
                }
                Press(app, renderer, Key.Enter);
                Frames(app, renderer, 5);
                root = Persistent<LeaderboardOverlay>()?.SceneObject;
                break;
        }
        // Faded in, and any text that fits itself has done so.
        Frames(app, renderer, 30);
        return root is { IsDestroyed: false, ActiveInHierarchy: true } ? root : null;
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>The pixels a label's letters cover (y up), trimmed of the empty top and bottom of its line boxes.</summary>
    private static Rect? Ink(UiDrawItem item)
    {
        if (item.Layout is not { Count: > 0 } layout) return null;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < layout.Count; i++)
        {
            var run = layout[i];
            if (run.VisibleText.Trim().Length == 0) continue;
            var at = item.RunScreenPosition(run);
            float h = run.Size * item.PixelsPerUnit.Y;
            minX = MathF.Min(minX, at.X);
            maxX = MathF.Max(maxX, at.X + run.Width * item.PixelsPerUnit.X);
            maxY = MathF.Max(maxY, at.Y - h * 0.15f);
            minY = MathF.Min(minY, at.Y - h * 0.9f);
        }
        return minX < maxX ? new Rect(minX, minY, maxX - minX, maxY - minY) : null;
    }

    private static bool Meet(Rect a, Rect b) => a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1 && inner.XMax <= outer.XMax + 1 && inner.Y >= outer.Y - 1 && inner.YMax <= outer.YMax + 1;

    private static void Check(GameApp app, SceneObject root, string size, string card)
    {
        var items = new List<UiDrawItem>();
        UiSystem.CollectDrawList(app.Host, items);
        var mine = items.Select((item, order) => (item, order))
            .Where(x => x.item.Graphic.SceneObject is { } o && Under(o, root) && x.item.Color.A > 0.05f).ToList();
        var texts = mine.Where(x => x.item.Label is { } l && l.Text.Trim().Length > 0).Select(x => (x.item, x.order, Ink: Ink(x.item))).Where(x => x.Ink is not null).ToList();
        // The card is the biggest shape that does not cover the whole screen (the dimming does).
        var screen = new Rect(0, 0, app.Host.Platform.Screen.Width, app.Host.Platform.Screen.Height);
        var face = mine.Where(x => x.item.Image is not null && !Inside(screen, x.item.ScreenRect) && x.item.Image.Softness <= 0)
            .OrderByDescending(x => x.item.ScreenRect.Width * x.item.ScreenRect.Height).Select(x => (Rect?)x.item.ScreenRect).FirstOrDefault();
        var widgets = root.GetComponentsInChildren<Selectable>().Where(s => s.SceneObject.ActiveInHierarchy).ToList();
        var faults = new List<string>();
        string Name(UiDrawItem i) => i.Label is { } l ? $"\"{l.Text.Replace('\n', ' ')}\"" : i.Graphic.SceneObject.Name;

        foreach (var (item, order, ink) in texts)
        {
            var r = ink!.Value;
            if (face is { } f && !Inside(r, f)) faults.Add($"{Name(item)} runs off the card");
            foreach (var (other, otherOrder, otherInk) in texts)
                if (otherOrder > order && Meet(r, otherInk!.Value)) faults.Add($"{Name(item)} runs into {Name(other)}");
            foreach (var w in widgets)
                if (!Under(item.Graphic.SceneObject, w.SceneObject) && Meet(r, w.RectTransform.ScreenRect))
                    faults.Add($"{Name(item)} runs into {w.SceneObject.Name}");
            // Drawn over it: a shape of another widget or of the card's own decoration, not one of its own.
            foreach (var (other, otherOrder) in mine)
                if (otherOrder > order && other.Image is { Softness: <= 0 } && !ReferenceEquals(other.Graphic.SceneObject.Parent, item.Graphic.SceneObject.Parent)
                    && !Under(other.Graphic.SceneObject, item.Graphic.SceneObject) && Meet(r, other.ScreenRect))
                    faults.Add($"{Name(item)} is under {other.Graphic.SceneObject.Name}");
        }
        Console.WriteLine($"{CheckedReport} {size} {card} {texts.Count}");
        foreach (var fault in faults.Distinct()) Console.WriteLine($"{OverlapReport} {size} {card}: {fault}");
    }
}
