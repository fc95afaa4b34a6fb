using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// A whole game running headless on a temporary data folder: step frames, tap and swipe like a player, read
/// what is on screen and what was saved.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="privacyAccepted">
    /// Stores the privacy acceptance before the first frame, so the privacy panel does not cover the game; tests
    /// of a true first run, or of what is stored, pass false.
    /// </param>
    /// <param name="settings">Changes the game's settings (offline, simulated device...) before it starts.</param>
    public GameHarness(string? dataDir = null, Action<Platform>? configure = null, bool start = true, bool privacyAccepted = true,
        Func<AppSettings, AppSettings>? settings = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Platform = new Platform { Screen = new FixedScreen(1080, 1920), LoggerFactory = Logs.Factory, Audio = new SoundLog(), Haptics = new PulseLog() };
        configure?.Invoke(Platform);
        var appSettings = new AppSettings { DataDirectory = DataDir, ContentDirectory = AppSettings.DefaultContentDirectory() };
        App = new GameApp(settings?.Invoke(appSettings) ?? appSettings, Platform);
        App.Host.RethrowComponentExceptions = true;
        if (!start) return;
        App.Start();
        if (privacyAccepted) Resolve<IPrefsService>().Save(SavedKeys.PrivacyAccepted, true);
    }

    public string DataDir { get; }
    public Platform Platform { get; }
    public GameApp App { get; }
    public CapturingLoggerFactory Logs { get; } = new();
    public EngineHost Host => App.Host;
    public InputState Input => App.Host.Input;
    public Scene Scene => App.Host.Scenes.Current ?? throw new InvalidOperationException("No scene loaded.");
    /// <summary>prefs.json, once the game's pending write has landed: reading it gives what the game has saved so far.</summary>
    public string PrefsPath
    {
        get
        {
            App.FlushSaves();
            return Path.Combine(DataDir, "prefs.json");
        }
    }

    public T Resolve<T>() where T : notnull => App.Resolve<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            App.Step(Frame);
            Input.BeginFrame();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs frames until the condition holds; fails after the time limit (in game seconds at 60 fps).</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        int max = (int)(maxSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxSeconds} s: {what}");
    }

    /// <summary>Presses and releases the primary mouse button at a screen point (pixels, y up).</summary>
    public void Tap(Vector2 at)
    {
        Input.PressMouse(MouseButton.Left, at);
        Step();
        Input.ReleaseMouse(MouseButton.Left, at);
        Step();
    }

    public void Tap() => Tap(new Vector2(Platform.Screen.Width / 2f, Platform.Screen.Height * 0.55f));

    public void Drag(Vector2 from, Vector2 to)
    {
        Input.PressMouse(MouseButton.Left, from);
        Step();
        Input.MousePosition = to;
        Step();
        Input.ReleaseMouse(MouseButton.Left, to);
        Step();
    }

    public void Key(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public string ReadPrefs() => File.Exists(PrefsPath) ? File.ReadAllText(PrefsPath) : "";

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
