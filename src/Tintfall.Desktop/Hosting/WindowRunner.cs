using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>The game in a raylib window: input in, one engine step, one drawn frame, sixty times a second.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Tintfall";
    private const float MaxFrameTime = 0.1f;

    /// <summary>
    /// What the window needs that no window is needed to make: the glyphs, the sprite pictures and the icon, made on
    /// other threads from the moment the options are known, while the rest of the start (logging, the data folder,
    /// the window itself) goes on.
    /// </summary>
    public sealed class Preparation
    {
        public Task<FontLibrary.Prepared> Fonts { get; } = Task.Run(FontLibrary.Prepare);
        public Task<SpriteShapes.Pictures> Pictures { get; } = Task.Run(SpriteShapes.PaintAll);
        public Task<byte[]> Icon { get; } = Task.Run(() => WindowIcon.Pixels(WindowIcon.WindowSize));
    }

    /// <param name="stop">Signals that end the loop after its frame, as closing the window does.</param>
    /// <param name="prepared">The window's pictures, if their making started earlier; else it starts here.</param>
    /// <param name="profile">The note of the start's compiled methods, told when the first frame is shown.</param>
    public static int Run(DesktopOptions options, ILoggerFactory loggerFactory, Func<string, string?> environment, StopSignals stop,
        Preparation? prepared = null, StartupProfile? profile = null)
    {
        if (DisplayAvailability.Problem(environment) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoWindow;
        }
        var log = loggerFactory.CreateLogger("Tintfall.Desktop");
        Replay? replay = null;
        if (options.Replay is { } file && (replay = ReplayFiles.Open(file)) is null) return ExitCodes.ReplayRefused;

        prepared ??= new Preparation();
        var (width, height) = replay is null ? WindowSize(options) : ReplayWindowSize(replay);
        using var audio = new RaylibAudioOutput(loggerFactory);
        var settings = replay is null ? options.ToAppSettings() : options.ToAppSettings().ForReplay(replay);
        var start = new GameStart(settings, audio, loggerFactory, options.FrameRate ?? GameManager.TargetFrameRate);
        try
        {
            if (!GameWindow.TryOpen(width, height, Title))
            {
                Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
                return ExitCodes.NoWindow;
            }
            try
            {
                WindowIcon.SetOnWindow(prepared.Icon.Result);
                Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
                // A screenshot for checks must have the documented size whatever the screen, and a simulated phone its
                // own shape; neither takes the player's last window nor leaves its own behind.
                WindowState? window = null;
                if (options.Screenshot is null && options.SimulateDevice is null && replay is null)
                {
                    window = WindowState.Restore(options.DataDirectory, out bool restored, log);
                    if (!restored) FitToMonitor(width, height);
                }
                // Escape belongs to the game (it closes panels); the window closes with its close button.
                Raylib.SetExitKey(KeyboardKey.Null);
                start.WindowSettled();
                var status = RunLoop(options, replay, loggerFactory, log, environment, window,
                    prepared.Fonts.Result, prepared.Pictures.Result, stop, start, profile);
                window?.SaveNow();
                return status;
            }
            finally
            {
                // A game that was never handed over is stopped before the window it would draw in goes.
                start.Abandon();
                Raylib.CloseWindow();
            }
        }
        finally
        {
            start.Abandon();
        }
    }

    /// <summary>
    /// The game built and started (content, the application root, the first scene) on another thread from before the
    /// window opens, while this thread opens it, uploads the fonts and makes the renderer's shaders, meshes and
    /// textures. Neither touches what the other does: the game reaches the window only through the platform, whose
    /// screen, frame rate and text measurement wait until the window has its size and the fonts are uploaded, and
    /// this thread does nothing with the game until <see cref="Take"/> hands it over, before the first step.
    /// </summary>
    private sealed class GameStart
    {
        private readonly TaskCompletionSource _window = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource<FontLibrary> _fonts = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly RaylibFrameRate _frameRate;
        private readonly Task<GameApp> _app;
        private bool _taken;

        public GameStart(AppSettings settings, RaylibAudioOutput audio, ILoggerFactory loggerFactory, int frameRate)
        {
            _frameRate = new RaylibFrameRate(_window.Task) { TargetFrameRate = frameRate, PacedByCaller = true };
            Platform = new Platform
            {
                Audio = audio,
                Haptics = new GamepadHaptics(),
                Screen = new RaylibScreen(_window.Task),
                FrameRate = _frameRate,
                Urls = new SystemUrlOpener(loggerFactory),
                Clipboard = new RaylibClipboard(),
                Text = new RaylibTextMeasurer(_fonts.Task),
                LoggerFactory = loggerFactory,
            };
            _app = Task.Run(() =>
            {
                var started = new GameApp(settings, Platform);
                try
                {
                    started.Start();
                    return started;
                }
                catch
                {
                    started.Dispose();
                    throw;
                }
            });
        }

        public Platform Platform { get; }

        /// <summary>The frame rate the game aims for now (0 or less: as fast as it can).</summary>
        public int TargetFrameRate => _frameRate.TargetFrameRate;

        /// <summary>The window is open at its size: the game may ask for it.</summary>
        public void WindowSettled()
        {
            _window.TrySetResult();
            _frameRate.Apply();
        }

        public void FontsUploaded(FontLibrary fonts) => _fonts.TrySetResult(fonts);

        /// <summary>Waits for the started game and hands it over to this thread; its errors are thrown here.</summary>
        public GameApp Take()
        {
            _taken = true;
            return _app.GetAwaiter().GetResult();
        }

        /// <summary>Stops a game that was not handed over: whatever it waits for fails, then it is disposed.</summary>
        public void Abandon()
        {
            if (_taken) return;
            _taken = true;
            var gone = new InvalidOperationException("The window closed before the game started");
            _window.TrySetException(gone);
            _fonts.TrySetException(gone);
            if (Task.WaitAny(_app) == 0 && _app.IsCompletedSuccessfully) _app.Result.Dispose();
        }
    }

    private static int RunLoop(DesktopOptions options, Replay? replay, ILoggerFactory loggerFactory, ILogger log, Func<string, string?> environment, WindowState? window,
        FontLibrary.Prepared preparedFonts, SpriteShapes.Pictures pictures, StopSignals stop, GameStart start, StartupProfile? profile)
    {
        var stats = FrameStats.FromEnvironment(environment);
        log.LogInformation("Drawing with {Renderer}, {Samples}", GameWindow.Renderer ?? "an unnamed OpenGL driver",
            GameWindow.Multisampled ? "multisampled" : "without multisampling (software rasteriser)");
        var platform = start.Platform;
        FontLibrary? uploaded = null;
        SceneRenderer? made = null;
        try
        {
            uploaded = new FontLibrary(log, preparedFonts);
            start.FontsUploaded(uploaded);
            made = new SceneRenderer(loggerFactory, uploaded, pictures);
        }
        catch
        {
            // The game is never left running, nor waiting for fonts, behind a window that failed to get them.
            start.Abandon();
            uploaded?.Dispose();
            throw;
        }
        using var fonts = uploaded;
        using var renderer = made;
        // The game is most likely still starting on its own thread: the shaders get ready meanwhile.
        renderer.Warm();
        using var app = start.Take();
        var input = new RaylibInputSampler();
        var autoplay = options.Autoplay ? app.Root.Resolve<AutoplaySession>() : null;
        var player = replay is null ? null : app.Root.Resolve<ReplayPlayer>();
        long overAt = -1;
        // WATCH BEST on the daily card: the replay plays in a game of its own in this window, then the game goes on.
        Replay? toWatch = null;
        if (player is null)
        {
            var viewer = app.Root.Resolve<ReplayViewer>();
            viewer.IsAvailable = true;
            viewer.Requested.Subscribe(r => toWatch = r);
        }

        var quality = new RenderQuality(options, window, app.Root.Resolve<ISettingsManager>(), start);
        var meshList = environment(MeshListVariable);
        renderer.RenderScale = quality.Scale;
        long frame = 0;
        bool saved = false;
        while (!Raylib.WindowShouldClose() && !stop.Requested)
        {
            if (options.Frames is { } limit && frame >= limit) break;
            if (autoplay is { IsOver: true, HandedOver: false }) break;
            if (player is not null)
            {
                // The end stays on screen a moment; Escape stops watching at any time.
                if (player.IsOver && overAt < 0) overAt = frame;
                if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (overAt >= 0 && frame - overAt > ReplayLinger)) break;
            }
            // The frame's time as the pacer counts it, its own wait included, as raylib's would be.
            float dt = quality.Pacer.Period > 0 ? (float)quality.Pacer.Period : Raylib.GetFrameTime();
            // The first frames carry the start-up (code compiled on first use, shaders, fonts), not drawing.
            if (frame >= FrameStats.WarmUpFrames) stats?.Add(dt);
            if (!float.IsFinite(dt) || dt <= 0f) dt = 1f / 60f;
            // One queue of key presses a frame, for the window's keys as for the game's, so none is missed.
            input.Poll();
            window?.Frame(input.FullScreenPressed);
            // Any real press ends the demo and hands the game, as it stands, to the player in the same frame.
            if (autoplay is { HandedOver: false } && input.AnyPress()) autoplay.HandOver();
            // The demo player holds buttons across frames; the real mouse must not let go of them under it.
            // A replay plays the input it recorded at the frame times it recorded; the real devices only watch.
            if (player is null && autoplay is null or { HandedOver: true }) input.Sample(app.Host.Input);
            else app.Host.Input.BeginFrame();
            app.Step(player?.NextDelta() ?? MathF.Min(dt, MaxFrameTime));

            if (frame == MeshListFrame && meshList is not null) renderer.WriteMeshesTo = meshList;
            Raylib.BeginDrawing();
            renderer.Draw(app.Host, (float)Raylib.GetTime());
            bool last = options.Frames is { } n && frame + 1 >= n;
            if (last && options.Screenshot is { } path)
            {
                if (!Screenshot.Save(path, log)) { Raylib.EndDrawing(); return ExitCodes.ScreenshotFailed; }
                saved = true;
            }
            Raylib.EndDrawing();
            quality.Pacer.FrameShown(start.TargetFrameRate);
            // The first frames carry the start-up, not drawing, and a scene's load its own work: they choose nothing.
            renderer.RenderScale = quality.FrameShown(counted: frame >= FrameStats.WarmUpFrames, app.Host.Scenes, renderer.Ui.Overlaid);
            if (frame == 0)
            {
                stats?.FirstFrameShown();
                profile?.StartIsOver();
            }
            frame++;
            if (toWatch is { } watch)
            {
                toWatch = null;
                Watch(watch, options, platform, renderer, stop, quality.Pacer, start);
                quality.SceneChanged();
            }
        }

        app.FlushSaves();
        stats?.RenderScaleWas(quality.Describe());
        stats?.Report(log);
        if (stop.Requested) return stop.ExitCode;
        // Closed before the last frame (or no frame count given): the picture is the world as it was left.
        if (options.Screenshot is { } shot && !saved)
        {
            Raylib.BeginDrawing();
            renderer.Draw(app.Host, (float)Raylib.GetTime());
            bool ok = Screenshot.Save(shot, log);
            Raylib.EndDrawing();
            if (!ok) return ExitCodes.ScreenshotFailed;
        }
        return ExitCodes.Success;
    }

    /// <summary>
    /// Plays a replay in the window until it is over (and has stayed a moment) or Escape is pressed. It runs in a game
    /// of its own, whose store is never written, so the game waiting behind it is exactly as it was left.
    /// </summary>
    private static void Watch(Replay replay, DesktopOptions options, Platform platform, SceneRenderer renderer, StopSignals stop, FramePacer pacer,
        GameStart start)
    {
        using var app = new GameApp(options.ToAppSettings().ForReplay(replay), platform);
        app.Start();
        var player = app.Root.Resolve<ReplayPlayer>();
        long frame = 0, overAt = -1;
        while (!Raylib.WindowShouldClose() && !stop.Requested)
        {
            if (player.IsOver && overAt < 0) overAt = frame;
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (overAt >= 0 && frame - overAt > ReplayLinger)) break;
            app.Host.Input.BeginFrame();
            app.Step(player.NextDelta());
            Raylib.BeginDrawing();
            renderer.Draw(app.Host, (float)Raylib.GetTime());
            Raylib.EndDrawing();
            pacer.FrameShown(start.TargetFrameRate);
            frame++;
        }
    }

    /// <summary>
    /// Where the frame's render scale comes from: pinned by --render-scale (a screenshot for checks is pinned at 1),
    /// kept at 1 by QUALITY: FULL, else chosen from how long frames take to make, starting from the one kept in the
    /// window's settings, which it keeps up to date.
    /// </summary>
    private sealed class RenderQuality(DesktopOptions options, WindowState? window, ISettingsManager settings, GameStart start)
    {
        private readonly float? _pinned = options.RenderScale is { } s ? RenderScaleControl.Clamp(s) : options.Screenshot is not null ? 1f : null;
        private readonly RenderScaleControl _control = new(window?.RenderScale ?? 1f);
        private Scene? _scene;
        private bool _started;
        private (int, int) _size;

        public FramePacer Pacer { get; } = new();

        public float Scale => _pinned ?? (settings.FullQuality.Value ? 1f : _control.Scale);

        /// <summary>After each shown frame: the scale for the next.</summary>
        /// <param name="overlaid">A card (or a loading view) lay over the world in the frame shown.</param>
        public float FrameShown(bool counted, SceneManager scenes, bool overlaid)
        {
            // The scene the game starts with is no switch: the first frames are left out anyway. A window of
            // another size has other costs, as another scene has.
            var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!_started) (_started, _scene, _size) = (true, scenes.Current, size);
            if (scenes.Pending is not null || !ReferenceEquals(scenes.Current, _scene) || size != _size)
            {
                (_scene, _size) = (scenes.Current, size);
                SceneChanged();
            }
            if (overlaid) _control.Overlaid();
            if (_pinned is null && !settings.FullQuality.Value && counted)
            {
                int rate = start.TargetFrameRate;
                _control.Observe(Pacer.Busy, 1.0 / (rate > 0 ? rate : GameManager.TargetFrameRate));
                // What is kept for the next start is the scale chosen, not one being looked at on the way.
                if (window is not null) window.RenderScale = _control.Kept;
            }
            return Scale;
        }

        /// <summary>Another scene (or a watched replay, or a window of another size) is on screen: what was measured before is not its own.</summary>
        public void SceneChanged() => _control.SceneChanging();

        /// <summary>The scale and how it was chosen, for the frame stats; chosen automatically, the one kept (not one being looked at).</summary>
        public string Describe() => _pinned is not null ? FormattableString.Invariant($"{Scale:0.00} (pinned)")
            : settings.FullQuality.Value ? "1.00 (quality: full)"
            : FormattableString.Invariant($"{_control.Kept:0.00} (automatic, changed {_control.Changes} times)");
    }

    /// <summary>
    /// For bench/floor.sh: a file the meshes of one frame, once the scene has settled, are written to, so that the
    /// floor can draw the same ones.
    /// </summary>
    public const string MeshListVariable = "TINTFALL_MESH_LIST";
    private const int MeshListFrame = 300;

    /// <summary>Frames the end of a watched replay stays on screen before the window closes.</summary>
    private const int ReplayLinger = 180;

    /// <summary>A window of the recording's shape, no taller than the default, so replayed taps land where they did.</summary>
    private static (int Width, int Height) ReplayWindowSize(Replay replay)
    {
        long width = replay.ScreenWidth, height = replay.ScreenHeight;
        // No taller than the default, and no wider than a default window turned on its side.
        if (height > DefaultHeight) (width, height) = (Math.Max(1, width * DefaultHeight / height), DefaultHeight);
        if (width > DefaultHeight) (width, height) = (DefaultHeight, Math.Max(1, height * DefaultHeight / width));
        return ((int)Math.Max(MinReplaySide, width), (int)Math.Max(MinReplaySide, height));
    }

    /// <summary>The smallest side of a replay's window, so that a claimed sliver of a screen still shows something.</summary>
    private const int MinReplaySide = 64;

    /// <summary>The default window, or one of a simulated phone's shape at the default height.</summary>
    private static (int Width, int Height) WindowSize(DesktopOptions options)
    {
        if (!SimDevices.TryParse(options.SimulateDevice, out var device)) return (DefaultWidth, DefaultHeight);
        var (w, h) = SimDevices.PortraitSize(device);
        return (DefaultHeight * w / h, DefaultHeight);
    }

    /// <summary>A laptop screen may be shorter than the window; shrink it, keeping its portrait shape.</summary>
    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        // Leave room for a title bar and a task bar before deciding the window does not fit.
        if (monitorHeight <= 0 || monitorHeight >= height + 40) return;
        int available = (int)(monitorHeight * 0.9f);
        int fitted = Math.Max(height / 3, available);
        Raylib.SetWindowSize(fitted * width / height, fitted);
    }
}
