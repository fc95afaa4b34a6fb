/*
 * Drives the game through a scripted first session and reports each part reached. Run owns the
 * frame loop: Script.Play is a chain of nested iterators, and each value it yields lets Run do one
 * input sample, game step and drawn frame before the script looks at the game again. The script
 * decides on that thread but hands its key presses to XKeys, whose worker thread runs xdotool
 * while frames go on. The two sides share only a count of unfinished commands. The first failure
 * is kept in Script.Failure, ends the later parts and becomes Run's result.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using Key = Tintfall.Engine.Key;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// A keys-only player in a real window: from a fresh data folder through the privacy card, levels 1 and 2, the city
/// that opens after them (build, look around, home), every settings switch, RANKS (with a name typed in) and DAILY,
/// and back, pressing real keys on the display (xdotool) that reach the game through the window library and the
/// game's key sampler, as a player's do. It watches the game to know when to press what, and prints one "step"
/// line for each part it got through; a part that does not happen in time ends it with the reason.
/// The test runner never calls it; the window tests run it on a virtual display.
/// </summary>
public static class KeysCheckProgram
{
    public const string Command = "keys-check";
    public const string Title = "Tintfall keys check";
    public const string StepReport = "step";
    public const string DoneReport = "keys: every step done";
    /// <summary>
    /// Same names, in the same order, as the step lines that Done prints; a part added to
    /// Script.Play needs its name here too.
    /// </summary>
    public static readonly string[] Steps = ["privacy", "level1", "level2", "city", "home", "settings", "ranks", "daily"];

    /// <param name="args">keys-check OUT_DIR</param>
    public static int Run(string[] args)
    {
        // args[0] is the command name, so the folder is args[1] and two entries are the least that
        // will do.
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: {Command} OUT_DIR");
            return ExitCodes.BadOptions;
        }
        var outDir = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(outDir);
        if (!GameWindow.TryOpen(540, 960, Title))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        // Escape is raylib's default exit key, while the script presses it as a game key to leave
        // the city and close cards.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Declared before the try, so it is disposed after the finally block has closed the
        // window; everything declared inside the try goes while the window is still open.
        using var keys = new XKeys();
        try
        {
            using var loggerFactory = ConsoleLogging.Create();
            var log = loggerFactory.CreateLogger("KeysCheck");
            using var fonts = new FontLibrary(log);
            using var renderer = new SceneRenderer(loggerFactory, fonts);
            // The script expects a first-run profile here: it waits for the privacy card and then
            // for level 1, so a folder left from an earlier run does not fit.
            using var app = UiCheckProgram.CreateApp(Path.Combine(outDir, "data"), fonts, loggerFactory);
            // Runs on this thread and returns when xdotool does, so the window should have the
            // focus before the script queues its first key.
            keys.Focus(Title);
            var script = new Script(app, keys);
            var sampler = new RaylibInputSampler();
            int frame = 0;
            // The yielded values carry nothing; only the pauses count. The script's code runs
            // between frames, so it sees the state left by the last step.
            foreach (var _ in script.Play())
            {
                sampler.Poll();
                sampler.Sample(app.Host.Input);
                // A fixed step, whatever the frame really took. The script's time limits count
                // these frames, so on a slow display they stretch along with the game.
                app.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(app.Host, frame / 60f);
                // Saved after drawing and before EndDrawing swaps the buffers, so the picture is
                // of the frame just drawn.
                if (script.TakeShot() is { } shot) Screenshot.Save(Path.Combine(outDir, shot), log);
                Raylib.EndDrawing();
                frame++;
            }
            if (script.Failure is { } failure)
            {
                Console.WriteLine("keys: " + failure);
                // Used for every failure of the script, not just for pictures; the printed reason
                // tells them apart.
                return ExitCodes.ScreenshotFailed;
            }
            Console.WriteLine(DoneReport);
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Presses keys on the X display, one command after another, without holding up the frames.</summary>
    private sealed class XKeys : IDisposable
    {
        private readonly BlockingCollection<string[]> _queue = new();
        private readonly Thread _thread;
        /// <summary>
        /// Commands queued or still running. Two threads change it, hence Interlocked for the
        /// updates and volatile for the plain read in Busy.
        /// </summary>
        private volatile int _pending;

        public XKeys()
        {
            _thread = new Thread(() =>
            {
                // Blocks while the queue is empty and ends once Dispose has completed the queue
                // and the remaining commands are done. One worker takes them in turn, so keys
                // reach the display in the order they were sent.
                foreach (var command in _queue.GetConsumingEnumerable())
                {
                    Run(command);
                    Interlocked.Decrement(ref _pending);
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public bool Busy => _pending > 0;

        public void Focus(string title) => Run(["search", "--sync", "--name", "^" + title + "$", "windowfocus", "--sync"]);

        public void Send(params string[] command)
        {
            // Counted before it is queued: the other way round, the worker could take the command
            // while Busy still said false.
            Interlocked.Increment(ref _pending);
            _queue.Add(command);
        }

        public void Key(string keysym) => Send("key", "--delay", "40", keysym);

        private static void Run(string[] command)
        {
            var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in command) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            // Waits up to 5 seconds for xdotool to exit, so a command normally counts as pending
            // until its key has been pressed and released.
            p?.WaitForExit(5000);
        }

        public void Dispose()
        {
            _queue.CompleteAdding();
            // Gives queued commands 2 seconds to finish; after that the thread, being a background
            // one, does not keep the process alive.
            _thread.Join(2000);
        }
    }

    private sealed class Script(GameApp app, XKeys keys)
    {
        /// <summary>
        /// Must match the 1/60 second step in Run, since seconds are turned into frames with it: 5
        /// seconds are 300 frames.
        /// </summary>
        private const int Fps = 60;
        private readonly BoardReading _board = new();
        /// <summary>
        /// Name of a picture wanted from the next frame. Run takes it once per frame, so a second
        /// name set before the next yield would replace the first.
        /// </summary>
        private string? _shot;

        public string? Failure { get; private set; }

        public string? TakeShot()
        {
            var s = _shot;
            _shot = null;
            return s;
        }

        private ModalCards Modals => app.Host.Modals;
        private Scene? Scene => app.Host.Scenes.Current;
        /// <summary>
        /// The name alone is not enough: the scene must also have its container before it counts as
        /// entered.
        /// </summary>
        private bool InScene(string name) => Scene?.Name == name && app.Host.Scenes.CurrentContainer is not null;
        private T? Find<T>() where T : class => Scene?.FindComponent<T>();
        private T? FindPersistent<T>() where T : class => app.Host.PersistentScene.FindComponent<T>();
        /// <summary>
        /// Looked up anew at each read, like the properties around it, so that after a change of
        /// scene or level the script does not hold on to the old board.
        /// </summary>
        private Level? Board => InScene(GameApp.GameSceneName) ? app.Resolve<ILevelController>().Level.Value : null;
        private ISettingsManager Settings => app.Resolve<ISettingsManager>();
        private KeyFocus? MenuFocus => Find<MenuPanel>()?.GetComponent<KeyFocus>();
        private string? Focused(KeyFocus? focus) => focus?.Focused?.SceneObject.Name;

        public IEnumerable<bool> Play()
        {
            foreach (var f in Privacy()) yield return f;
            foreach (var f in PlayLevel(1)) yield return f;
            foreach (var f in PlayLevel(2)) yield return f;
            foreach (var f in City()) yield return f;
            foreach (var f in SettingsCard()) yield return f;
            foreach (var f in Ranks()) yield return f;
            foreach (var f in Daily()) yield return f;
        }

        private void Done(string step) => Console.WriteLine($"{StepReport} {step} ok");

        /// <summary>Frames until the condition holds; false (with the reason kept) if it did not within the time.</summary>
        private IEnumerable<bool> Until(Func<bool> condition, float seconds, string what)
        {
            for (int i = 0; i < seconds * Fps; i++)
            {
                if (Failure is not null) yield break;
                // Also waits for the key sender to be idle, so the next key is not queued while
                // the last command is still at work.
                if (condition() && !keys.Busy) yield break;
                yield return true;
            }
            // Only the condition decides here: if it holds but a command is still running, that is
            // no failure. An earlier reason is kept.
            if (!condition()) Failure ??= $"no {what} within {seconds} s";
        }

        private IEnumerable<bool> Wait(float seconds)
        {
            // Unlike Until, looks at neither Failure nor Busy: it lets its frames pass in any
            // case.
            for (int i = 0; i < seconds * Fps; i++) yield return true;
        }

        /// <summary>Presses a key and waits for what it should do.</summary>
        private IEnumerable<bool> Press(string keysym, Func<bool> then, string what, float seconds = 5f)
        {
            if (Failure is not null) yield break;
            // Queued only when the caller starts to enumerate. The condition should be false
            // before the press, or it proves nothing about the key.
            keys.Key(keysym);
            foreach (var f in Until(then, seconds, what)) yield return f;
        }

        private IEnumerable<bool> Privacy()
        {
            foreach (var f in Until(() => Modals.Top is PrivacyPanel, 10, "privacy card")) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Press("Return", () => app.Resolve<IPrefsService>().LoadBool(SavedKeys.PrivacyAccepted) && !Modals.AnyShown,
                "privacy acceptance from Enter")) yield return f;
            if (Failure is null) Done("privacy");
        }

        private IEnumerable<bool> PlayLevel(int number)
        {
            if (Failure is not null) yield break;
            var controller = () => app.Resolve<IGameController>();
            foreach (var f in Until(() => Board is { IsDestroyed: false } b && b.Number == number && !Modals.AnyShown, 15, $"level {number}"))
                yield return f;
            foreach (var f in Wait(0.8f)) yield return f;
            foreach (var f in Press("space", () => controller().IsPlaying.Value, $"start of level {number} from Space")) yield return f;
            if (Failure is not null) yield break;
            if (number == 2) _shot = "keys-level2.png";
            // Played like a newcomer who has read the cards: slide into a lane while its cube breaks, and to change
            // colour throw up and slide only once above the gates.
            for (int i = 0; i < 150 * Fps && Modals.Top is not LevelCompletedPanel; i++)
            {
                if (Modals.Top is GameOverPanel) { Failure = $"level {number} was lost"; yield break; }
                // Decides only once earlier keys have gone out, on a board read just now.
                if (!keys.Busy && Board is { } board && _board.Read(board) && !_board.BallLost)
                    foreach (var f in Move()) yield return f;
                yield return true;
            }
            if (Modals.Top is not LevelCompletedPanel) { Failure = $"level {number} not cleared"; yield break; }
            foreach (var f in Wait(0.6f)) yield return f;
            // After level 1 the next screen is the board of level 2 with no card over it; after
            // level 2 it is the city.
            var next = number == 1 ? (Func<bool>)(() => Board is { Number: 2 } && !Modals.AnyShown) : () => InScene(GameApp.CitySceneName);
            foreach (var f in Press("Return", next, $"the next screen after level {number} from Enter", 15)) yield return f;
            if (Failure is null) Done($"level{number}");
        }

        private IEnumerable<bool> Move()
        {
            var lane = _board.BallLane;
            var powered = _board.BallPowerUp != PowerUpId.None;
            // Acts only on a coloured ball that is rising and not yet above the gates; otherwise
            // the main loop tries again next frame.
            if (_board.BallColor == ColorId.None || _board.BallVelocity.Y <= 0 || _board.BallPosition.Y > _board.GateY) yield break;
            if (_board.IsUseful(lane, _board.BallColor, powered)) yield break;
            // A lane it can break from here with its colour: just slide over, above the cubes.
            int target = -1;
            // Searches outwards, left before right, judging each lane by the colour of its own
            // gate. From lane 2 of 5 it tries 1, 3, 0, 4. The cast to uint turns -1 into a huge
            // number, so one comparison rejects both ends. The break leaves the inner loop, and
            // the test on target ends the outer one.
            for (int d = 1; d < _board.Lanes && target < 0; d++)
                foreach (var g in new[] { lane - d, lane + d })
                    if ((uint)g < (uint)_board.Lanes && _board.IsUseful(g, _board.GateColor[g], powered)) { target = g; break; }
            // Failing that, its own lane with its gate's colour: the ball is thrown up and no
            // sideways key follows.
            if (target < 0 && _board.IsUseful(lane, _board.GateColor[lane], powered)) target = lane;
            if (target < 0) yield break;
            keys.Key("Up");
            // Above the gates, then across.
            for (int i = 0; i < 2 * Fps; i++)
            {
                yield return true;
                // The ball's lower edge must be past the gate's upper edge. After 2 seconds the
                // slide is sent anyway.
                if (Board is { } b && _board.Read(b) && _board.BallPosition.Y - _board.BallRadius > _board.GateY + _board.GateHalfHeight) break;
            }
            // On the level that teaches this, the slow throw says when: the player slides on the cue.
            if (Find<ThrowLesson>() is { IsActive: true } lesson)
            {
                // Waits at most one second for the cue; the extra yield below lets the picture be
                // saved before the slide keys are queued.
                for (int i = 0; i < Fps && lesson.IsActive && !lesson.IsCueShown; i++) yield return true;
                _shot = "keys-slide-now.png";
                yield return true;
            }
            // One press per lane: from lane 1 to lane 3 sends Right twice, and with target equal
            // to lane nothing is sent.
            for (int step = 0; step < Math.Abs(target - lane); step++) keys.Key(target < lane ? "Left" : "Right");
            // Holds back the next decision until the ball has fallen below the gates, or 2 seconds
            // have passed.
            for (int i = 0; i < 2 * Fps; i++)
            {
                yield return true;
                if (Board is { } b && _board.Read(b) && _board.BallVelocity.Y < 0 && _board.BallPosition.Y < _board.GateY) break;
            }
        }

        private IEnumerable<bool> City()
        {
            if (Failure is not null) yield break;
            foreach (var f in Until(() => Find<CityView>() is not null, 10, "city screen")) yield return f;
            foreach (var f in Wait(2.5f)) yield return f;
            var coins = app.Resolve<IProfileManager>().Coins.Value;
            var view = Find<CityView>()!;
            // Pressed and released as separate commands, because BUILD has to be held; Key would
            // let go at once.
            keys.Send("keydown", "space");
            foreach (var f in Until(() => view.BuildButton.IsDown.Value, 3, "BUILD held from Space")) yield return f;
            foreach (var f in Wait(1.2f)) yield return f;
            _shot = "keys-city-build.png";
            // One frame with Space still down, so the picture shows the building under way.
            yield return true;
            keys.Send("keyup", "space");
            foreach (var f in Until(() => !view.BuildButton.IsDown.Value, 3, "BUILD let go with Space")) yield return f;
            if (Failure is null && app.Resolve<IProfileManager>().Coins.Value >= coins) Failure = $"holding Space spent nothing ({coins} coins)";
            var camera = app.Resolve<ICityController>().Environment!.Camera!.Transform;
            // Vector3 is a value type, so this keeps the old position while the transform moves
            // on.
            var before = camera.Position;
            keys.Send("keydown", "Right");
            foreach (var f in Wait(0.8f)) yield return f;
            keys.Send("keyup", "Right");
            foreach (var f in Wait(0.3f)) yield return f;
            if (Failure is null && System.Numerics.Vector3.Distance(before, camera.Position) < 1f) Failure = "the arrows did not move the city's camera";
            if (Failure is null) Done("city");
            // The city part has already been reported by now; the way home is a step of its own.
            foreach (var f in Press("Escape", () => InScene(GameApp.GameSceneName) && Find<MenuPanel>() is { IsShown: true }, "home from Escape", 15))
                yield return f;
            if (Failure is null) Done("home");
        }

        private IEnumerable<bool> SettingsCard()
        {
            if (Failure is not null) yield break;
            foreach (var f in Wait(1f)) yield return f;
            // The focus names from here to the end of Daily follow the menu's layout. Moving a
            // button changes which arrow leads to it.
            foreach (var f in Press("Tab", () => Focused(MenuFocus) == "DailyButton", "focus on DAILY from Tab")) yield return f;
            foreach (var f in Press("Down", () => Focused(MenuFocus) == "CityButton", "focus on CITY from Down")) yield return f;
            foreach (var f in Press("Right", () => Focused(MenuFocus) == "SettingsButton", "focus on SETTINGS from Right")) yield return f;
            _shot = "keys-menu-focus.png";
            var panel = () => Find<SettingsPanel>();
            foreach (var f in Press("Return", () => panel() is { IsShown: true }, "settings card from Enter")) yield return f;
            var focus = () => panel()?.GetComponent<KeyFocus>();
            // Sound is listed twice, so it is flipped and flipped back; the others are flipped
            // once and stay so.
            var switches = new (string Name, Func<bool> Value)[]
            {
                ("SoundToggle", () => Settings.Sound.Value), ("SoundToggle", () => Settings.Sound.Value), ("MusicToggle", () => Settings.Music.Value),
                ("HapticToggle", () => Settings.Haptic.Value), ("ColorMarksToggle", () => Settings.ColorMarks.Value),
            };
            foreach (var f in Press("Tab", () => Focused(focus()) == "SoundToggle", "focus on SoundToggle from Tab")) yield return f;
            string? at = "SoundToggle";
            foreach (var (name, value) in switches)
            {
                // The first two rounds are both on SoundToggle and press no Down; each later one
                // moves down a row first.
                if (at != name)
                    foreach (var f in Press("Down", () => Focused(focus()) == name, $"focus on {name} from Down")) yield return f;
                at = name;
                if (name == "MusicToggle") _shot = "keys-settings-focus.png";
                var before = value();
                foreach (var f in Press("Return", () => value() != before, $"{name} flipped by Enter")) yield return f;
            }
            foreach (var f in Press("Escape", () => panel() is { IsShown: false }, "settings card closed by Escape")) yield return f;
            if (Failure is null) Done("settings");
        }

        private IEnumerable<bool> Ranks()
        {
            if (Failure is not null) yield break;
            foreach (var f in Wait(0.5f)) yield return f;
            // No Tab here: it goes on from the focus that SettingsCard left on the menu, as Daily
            // goes on from RANKS.
            foreach (var f in Press("Up", () => Focused(MenuFocus) == "LeaderboardButton", "focus on RANKS from Up")) yield return f;
            // A fresh profile is asked its name first; the field starts empty and takes accented letters.
            foreach (var f in Press("Return", () => FindPersistent<PlayerNameCard>() is not null, "name card from Enter on RANKS")) yield return f;
            foreach (var f in Wait(0.3f)) yield return f;
            // Null while there is no name card, so the comparisons below are simply false then.
            var field = () => FindPersistent<PlayerNameCard>()?.Text;
            keys.Send("type", "--delay", "60", "Jos");
            foreach (var f in Until(() => field() == "Jos", 5, "the name Jos typed")) yield return f;
            // A letter the keyboard map lacks is typed by xdotool mapping it for the moment, and now and then the
            // window reads the key before the new map: that press is tried again.
            for (int attempt = 0; attempt < 4 && Failure is null && field() == "Jos"; attempt++)
            {
                keys.Send("key", "--delay", "150", "eacute");
                // Gives each press up to a second to change the text. Any change ends the
                // attempts, and the check below tells whether it was the right letter.
                for (int i = 0; i < Fps && field() == "Jos"; i++) yield return true;
            }
            if (Failure is null && field() != "José") Failure = "no é typed into the name";
            if (Failure is not null) Failure += $" (the field shows \"{FindPersistent<PlayerNameCard>()?.Text}\")";
            // Reached after a failure too, and the Wait that follows still yields frames, so the
            // picture is saved in both cases.
            _shot = "keys-name.png";
            foreach (var f in Wait(0.2f)) yield return f;
            foreach (var f in Press("Return", () => FindPersistent<LeaderboardOverlay>() is not null, "the leaderboard after the name")) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Press("Escape", () => FindPersistent<LeaderboardOverlay>() is null && !Modals.AnyShown, "leaderboard closed by Escape"))
                yield return f;
            if (Failure is null) Done("ranks");
        }

        private IEnumerable<bool> Daily()
        {
            if (Failure is not null) yield break;
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Press("Left", () => Focused(MenuFocus) == "DailyButton", "focus on DAILY from Left")) yield return f;
            var panel = () => Find<DailyPanel>();
            foreach (var f in Press("Return", () => panel() is { IsShown: true }, "daily card from Enter")) yield return f;
            _shot = "keys-daily.png";
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Press("Escape", () => panel() is { IsShown: false } && !Modals.AnyShown, "daily card closed by Escape")) yield return f;
            // With the card gone, a second Escape clears the menu's focus.
            foreach (var f in Press("Escape", () => MenuFocus?.Focused is null, "focus put away by Escape")) yield return f;
            if (Failure is null) Done("daily");
        }
    }
}
