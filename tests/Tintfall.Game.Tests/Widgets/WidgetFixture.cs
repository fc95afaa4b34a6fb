using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// An empty scene over an application root holding the given services; widgets are built into it from
/// templates, the way authored screens build them, then frames are stepped and the pointer driven by hand.
/// </summary>
internal sealed class WidgetFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public WidgetFixture(params object[] services)
    {
        Host = new EngineHost(Platform) { RethrowComponentExceptions = true };
        Host.BuildRoot(new RootInstaller(services));
        Host.Scenes.Register(new SceneDefinition("Widgets", () => null));
        Host.Scenes.LoadScene("Widgets");
    }

    public Platform Platform { get; } = new() { Screen = new FixedScreen(1080, 1920), Audio = new SoundLog(), Haptics = new PulseLog() };
    public PulseLog Haptics => (PulseLog)Platform.Haptics;
    public EngineHost Host { get; }
    public InputState Input => Host.Input;
    public Scene Scene => Host.Scenes.Current!;

    /// <summary>Builds one element (with a RectTransform) and hands it to <paramref name="build"/> before it wakes.</summary>
    public SceneObject Build(string name, Action<SceneObject> build) =>
        Scene.Instantiate(new Template(name, root =>
        {
            root.AddComponent<RectTransform>();
            build(root);
        }));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            Input.BeginFrame();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Press(Vector2 at)
    {
        Input.PressMouse(MouseButton.Left, at);
        Step();
    }

    public void Release(Vector2 at)
    {
        Input.ReleaseMouse(MouseButton.Left, at);
        Step();
    }

    public void Dispose() => Host.Dispose();

    private sealed class RootInstaller(object[] services) : Installer
    {
        public override void InstallBindings()
        {
            foreach (var s in services) BindInstance(s);
        }
    }
}

/// <summary>A games service the test signs in and answers for by hand.</summary>
internal sealed class ScriptedSocialManager(List<string>? journal = null) : ISocialManager
{
    public readonly List<Action<string?>> PendingBestScores = new();
    public int Shown;
    public ObservableValue<bool> IsAuthenticated { get; } = new(false);
    public string Id => "player";
    public EventStream OnScoreReported { get; } = new();
    public void Initialize() { }
    public void ReportScore(long score) { }
    public void ReportScore(long score, string leaderboardID) { }
    public void Show()
    {
        Shown++;
        journal?.Add("leaderboard");
    }
    public void LoadBestScore(Action<string?> callback) => PendingBestScores.Add(callback);
    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> callback) => callback([]);
    public void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> callback) => callback([]);
}

/// <summary>Records which effects were asked for, in order, with the journal shared with other stand-ins.</summary>
internal sealed class RecordingAudio(List<string>? journal = null) : IAudioManager
{
    public List<string> Journal { get; } = journal ?? new();
    public AudioConfig Config { get; } = new() { Button = new AudioClip("button", new float[1], 44100) };
    public void Initialize() { }
    public void PlayOneShot(AudioClip? clip, float volume) => Journal.Add($"sound {clip?.Name}");
    public void DuckMusic() => Journal.Add("duck");
}

internal sealed class JournalHaptics(List<string> journal) : IHaptics
{
    public bool Enabled { get; set; } = true;
    public void LightImpact() { if (Enabled) journal.Add("pulse"); }
    public void Success() { if (Enabled) journal.Add("success"); }
}
