/*
 * Runs the game through a table of stages and saves a picture of each. Run parses the options and
 * opens one window, whose fonts and renderer are shared by the stages; for each stage it empties a
 * data folder, lets Seed write the saved state, and hands over to RunStage. That creates a fresh
 * GameApp, which must come after seeding, and on each frame calls Act, steps, draws and, on the
 * last frame, saves. The helpers at the end write the save files, and Show, Loading, Playing,
 * HoldBuild and PressF3 are the actions the stages use.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using Key = Tintfall.Engine.Key;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The real game in a window, once per screen of the interface, each time on a data folder made for that screen
/// (a first run, a long-played profile with big numbers and a full leaderboard, a half-built and a finished
/// city), with the panel in question shown; it saves one PNG per screen, to look at as a player would.
/// The test runner never calls it.
/// </summary>
public static class UiCheckProgram
{
    public const string Command = "ui-check";

    private const int Frames = 60;

    /// <summary>
    /// Seed fills the empty data folder before the app exists. Act, if given, is called before
    /// every step with the frame number, so it has to pick its own frame. Shot is the last frame
    /// and the one saved; counting starts at 0, so the default of 60 means 61 steps.
    /// </summary>
    private sealed record Stage(string Name, Action<string> Seed, string? StartScene = null, Action<GameApp, int>? Act = null, int Shot = Frames);

    /// <summary>
    /// A name serves as PNG name, data folder name and --only key, so it must be unique: a second
    /// stage of the same name would wipe the first one's folder and overwrite its picture. The
    /// \"privacy\" stage seeds nothing, which leaves out the accepted flag that the other seeds
    /// write through WritePrefs.
    /// </summary>
    private static readonly Stage[] Stages =
    [
        new("privacy", dir => { }),
        new("menu", Played),
        new("menu-first", Accepted),
        new("settings", Played, Act: (app, f) => { if (f == 5) Show<SettingsPanel>(app); }),
        new("settings-off", dir => Played(dir, level: 12, sound: false), Act: (app, f) => { if (f == 5) Show<SettingsPanel>(app); }),
        new("completed", Played, Act: (app, f) => { if (f == 5) Show<LevelCompletedPanel>(app); }),
        new("completed-long", dir => Played(dir, level: 1234), Act: (app, f) => { if (f == 5) Show<LevelCompletedPanel>(app); }),
        new("gameover", Played, Act: (app, f) => { if (f == 5) Show<GameOverPanel>(app); }),
        new("leaderboard", Played, Act: (app, f) => { if (f == 20) app.Resolve<ISocialManager>().Show(); }),
        new("leaderboard-empty", Accepted, Act: (app, f) => { if (f == 20) app.Resolve<ISocialManager>().Show(); }),
        new("loading", Played, Act: Loading),
        new("playing", Played, Act: Playing, Shot: 110),
        new("fps", Played, Act: PressF3),
        new("city", dir => City(dir, areasDone: 3, spent: 600), GameApp.CitySceneName, Shot: 120),
        new("city-fresh", dir => City(dir, areasDone: 0, spent: 0), GameApp.CitySceneName, Shot: 120),
        new("city-complete", dir => City(dir, areasDone: int.MaxValue, spent: 0), GameApp.CitySceneName, Shot: 120),
        new("city-building", dir => City(dir, areasDone: 1, spent: 0), GameApp.CitySceneName, HoldBuild, Shot: 100),
        new("city-settings", dir => City(dir, areasDone: 1, spent: 0), GameApp.CitySceneName,
            (app, f) => { if (f == 5) Show<SettingsPanel>(app); }, Shot: 90),
        new("city-fps", dir => City(dir, areasDone: 1, spent: 0), GameApp.CitySceneName, PressF3, Shot: 90),
    ];

    /// <param name="args">ui-check OUT_DIR [--size WxH] [--device NAME] [--only NAME[,NAME]]</param>
    public static int Run(string[] args)
    {
        // args[0] is the command itself, so the output folder is args[1] and the options start at
        // index 2.
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: {Command} OUT_DIR [--size WxH] [--device NAME] [--only NAME,...]");
            return ExitCodes.BadOptions;
        }
        var outDir = Path.GetFullPath(args[1]);
        int width = WindowRunner.DefaultWidth, height = WindowRunner.DefaultHeight;
        string? device = null;
        HashSet<string>? only = null;
        // Options are read in pairs, name then value. A last name without a value is not read, and
        // an unknown name is skipped together with its value.
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[i + 1].Split('x');
                    width = int.Parse(parts[0]);
                    height = int.Parse(parts[1]);
                    break;
                case "--device":
                    device = args[i + 1];
                    if (SimDevices.TryParse(device, out var d))
                    {
                        var (w, h) = SimDevices.PortraitSize(d);
                        // Keeps the height and fits the width to the device's shape, so order
                        // counts: a --size given earlier sets the height used here, and one given
                        // later replaces both. Multiplying first keeps the precision of integer
                        // division: 1000 high at 1 to 2 gives 500, whereas w / h alone would give
                        // 0.
                        width = height * w / h;
                    }
                    break;
                case "--only":
                    only = new HashSet<string>(args[i + 1].Split(','), StringComparer.Ordinal);
                    break;
            }
        }
        Directory.CreateDirectory(outDir);
        if (!GameWindow.TryOpen(width, height, "Tintfall interface check"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        // The window is open from here on, so every way out must close it. The using variables
        // live inside the try, so renderer, fonts and logger factory are disposed, in that order,
        // before the finally block closes the window they worked with.
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("UiCheck");
            using var fonts = new FontLibrary(log);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            foreach (var stage in Stages)
            {
                if (only is not null && !only.Contains(stage.Name)) continue;
                var data = Path.Combine(outDir, "data", stage.Name);
                // State left by an earlier run would change what the screen shows, so the folder
                // is emptied first.
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                Directory.CreateDirectory(data);
                stage.Seed(data);
                // The first failed picture ends the whole run; pictures already saved stay in
                // place.
                if (!RunStage(stage, data, device, fonts, renderer, loggerFactory, Path.Combine(outDir, stage.Name + ".png"), log))
                    return ExitCodes.ScreenshotFailed;
            }
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool RunStage(Stage stage, string data, string? device, FontLibrary fonts, SceneRenderer renderer,
        ILoggerFactory loggerFactory, string shot, ILogger log)
    {
        using var app = CreateApp(data, fonts, loggerFactory, stage.StartScene, device);
        for (int frame = 0; frame <= stage.Shot; frame++)
        {
            // Acting before the step lets input or a panel set for this frame take effect in the
            // same frame.
            stage.Act?.Invoke(app, frame);
            if (!StepAndDraw(app, renderer, frame, frame == stage.Shot ? shot : null, log)) return false;
        }
        return true;
    }

    /// <summary>The game in the open window on a data folder, started; offline analytics.</summary>
    internal static GameApp CreateApp(string data, FontLibrary fonts, ILoggerFactory loggerFactory, string? startScene = null,
        string? device = null)
    {
        var platform = new Platform
        {
            Screen = new RaylibScreen(),
            Text = new RaylibTextMeasurer(fonts),
            FrameRate = new RaylibFrameRate { TargetFrameRate = 60 },
            LoggerFactory = loggerFactory,
        };
        var app = new GameApp(new AppSettings
        {
            DataDirectory = data,
            ContentDirectory = AppSettings.DefaultContentDirectory(),
            NoAnalytics = true,
            StartScene = startScene,
            SimulateDevice = device,
        }, platform);
        app.Start();
        return app;
    }

    /// <summary>One frame of a sixtieth of a second, drawn at a fixed clock; saved to <paramref name="shot"/> if given.</summary>
    internal static bool StepAndDraw(GameApp app, SceneRenderer renderer, int frame, string? shot, ILogger log)
    {
        // Input is put in place before the step, so BeginFrame comes after it; the other way
        // round, the step would run on an input frame begun after the press. The step length and
        // the draw clock are both fixed, so frame 60 is drawn at 1.0 second however fast the
        // machine is.
        app.Step(1f / 60f);
        app.Host.Input.BeginFrame();
        Raylib.BeginDrawing();
        renderer.Draw(app.Host, frame / 60f);
        // Saving comes before EndDrawing, while the finished frame is still in the buffer being
        // drawn. A frame without a path counts as a success, and EndDrawing runs even if saving
        // fails.
        bool ok = shot is null || Screenshot.Save(shot, log);
        Raylib.EndDrawing();
        return ok;
    }

    internal static void Show<T>(GameApp app) where T : BasePanel
    {
        // Hidden panels can be inactive, so the search has to include them. The current scene must
        // exist already, which is why the stages wait a few frames. If no panel of the type is
        // found, nothing is shown and no error is raised.
        foreach (var panel in app.Host.Scenes.Current!.FindComponents<T>(includeInactive: true)) panel.SetVisible(true);
    }

    /// <summary>The loading view as a scene switch shows it, stopped half way.</summary>
    private static void Loading(GameApp app, int frame)
    {
        // Act is called on every frame, so without this test a new loading view would be added
        // each time.
        if (frame != 5) return;
        var view = app.Host.PersistentScene.Instantiate(LoadingViewTemplate.Create());
        view.GetComponent<LoadingView>()!.SetProgress(0.55f);
    }

    /// <summary>A tap starts the level; the ball plays on by itself for a while.</summary>
    private static void Playing(GameApp app, int frame)
    {
        var input = app.Host.Input;
        var at = new System.Numerics.Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() * 0.55f);
        // Press and release fall on separate frames, so one step sees the button down. The picture
        // at frame 110 comes 69 frames after the release, about 1.15 seconds of play.
        if (frame == 40) input.PressMouse(Tintfall.Engine.MouseButton.Left, at);
        if (frame == 41) input.ReleaseMouse(Tintfall.Engine.MouseButton.Left, at);
    }

    /// <summary>The build button held down from the middle of the wait on: it grows and coins fly.</summary>
    private static void HoldBuild(GameApp app, int frame)
    {
        if (frame != 40) return;
        var button = app.Host.Scenes.Current!.FindComponent<BuildButton>()!;
        // The button is never released, so by the stage's picture at frame 100 it has been held
        // for 60 frames, one second. Its position is read at the moment of the press.
        app.Host.Input.PressMouse(Tintfall.Engine.MouseButton.Left, button.ScreenRect.Center);
    }

    private static void PressF3(GameApp app, int frame)
    {
        if (frame == 5) app.Host.Input.PressKey(Key.F3);
        if (frame == 6) app.Host.Input.ReleaseKey(Key.F3);
    }

    // ---- data folders ----

    internal static void Accepted(string dir) => WritePrefs(dir, new JsonObject());

    /// <summary>A long-played profile: big coin and score totals and a full leaderboard with long names.</summary>
    private static void Played(string dir) => Played(dir, level: 12);

    internal static void Played(string dir, int level, bool sound = true)
    {
        WritePrefs(dir, new JsonObject
        {
            [SavedKeys.Settings] = Compact(new JsonObject { ["Sound"] = sound, ["Haptic"] = sound }),
            [SavedKeys.Profile] = Compact(new JsonObject { ["Coins"] = 1234567 }),
            [SavedKeys.Game] = Compact(new JsonObject { ["Level"] = level, ["Score"] = 1_250_000, ["CityPlayed"] = true }),
        });
        string[] names = ["Alexandria Montgomery-Smithson", "Bob", "Chloé", "Dmitri", "Eve", "Françoise", "Gus", "Hana", "Ivan the Terrible Player", "Jo", "Kim", "Lee"];
        var records = new JsonArray();
        // Values fall from 3,000,000 through 1,500,000 and 1,000,000 to 250,000 for the twelfth
        // name. The player's 1,250,000, added last, therefore ranks third by value, and its UserId
        // equals the Player Id below, which ties the record to the player.
        for (int i = 0; i < names.Length; i++)
            records.Add(new JsonObject { ["UserId"] = "u" + i, ["UserName"] = names[i], ["Value"] = 3_000_000 / (i + 1), ["Date"] = "2024-01-01T00:00:00Z" });
        records.Add(new JsonObject { ["UserId"] = "me", ["UserName"] = "Player", ["Value"] = 1_250_000, ["Date"] = "2024-01-02T00:00:00Z" });
        var board = new JsonObject
        {
            ["Player"] = new JsonObject { ["Id"] = "me", ["Name"] = "Player" },
            ["Leaderboards"] = new JsonObject { [SocialSettings.DefaultLeaderboardId] = records },
        };
        File.WriteAllText(Path.Combine(dir, "leaderboard.json"), board.ToJsonString());
    }

    /// <summary>A city with the first areas finished and the next object partly paid; past the last area, all of it.</summary>
    internal static void City(string dir, int areasDone, int spent)
    {
        // Ids and prices come from the game's own city file, so the saved state refers to areas
        // and objects that exist there.
        using var content = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppSettings.DefaultContentDirectory(), "city", "city.json")));
        var areas = new JsonArray();
        int index = 0;
        foreach (var area in content.RootElement.GetProperty("areas").EnumerateArray())
        {
            var id = area.GetProperty("id").GetString();
            var objects = new JsonArray();
            // With areasDone = 3, areas 0 to 2 are written as finished, area 3 gets its first
            // object with the spent coins, and later areas get no entry. With int.MaxValue the
            // index never catches up, so all areas are finished and spent is not used.
            if (index < areasDone)
            {
                foreach (var o in area.GetProperty("objects").EnumerateArray())
                {
                    // An object without a price counts as bought for 0 coins.
                    int price = o.TryGetProperty("price", out var p) ? p.GetInt32() : 0;
                    objects.Add(new JsonObject { ["Id"] = o.GetProperty("id").GetString(), ["SpentCoins"] = price, ["IsBought"] = true });
                }
                areas.Add(new JsonObject { ["Id"] = id, ["Objects"] = objects, ["IsCompleted"] = true });
            }
            else if (index == areasDone)
            {
                // Expects the area to list at least one object; an empty list throws here.
                var first = area.GetProperty("objects")[0];
                objects.Add(new JsonObject { ["Id"] = first.GetProperty("id").GetString(), ["SpentCoins"] = spent, ["IsBought"] = false });
                areas.Add(new JsonObject { ["Id"] = id, ["Objects"] = objects, ["IsCompleted"] = false });
            }
            index++;
        }
        WritePrefs(dir, new JsonObject
        {
            [SavedKeys.Profile] = Compact(new JsonObject { ["Coins"] = 2500 }),
            [SavedKeys.Game] = Compact(new JsonObject { ["Level"] = 30, ["Score"] = 4321, ["CityPlayed"] = true }),
            [SavedKeys.City] = Compact(new JsonObject { ["Areas"] = areas }),
        });
    }

    /// <summary>
    /// The values under \"strings\" are JSON text inside JSON, so each nested object is serialized
    /// on its own first.
    /// </summary>
    private static string Compact(JsonObject o) => o.ToJsonString();

    /// <summary>
    /// Takes ownership of the given object: a JsonNode can have only one parent, so callers pass a
    /// new one each time.
    /// </summary>
    private static void WritePrefs(string dir, JsonObject strings)
    {
        var prefs = new JsonObject
        {
            ["ints"] = new JsonObject { [SavedKeys.PrivacyAccepted] = 1 },
            ["floats"] = new JsonObject(),
            ["strings"] = strings,
        };
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs.ToJsonString());
    }
}
