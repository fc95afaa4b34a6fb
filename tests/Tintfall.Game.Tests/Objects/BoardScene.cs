/*
 * Builds an engine host on a fixed screen, binds the fakes and loads a scene with no content of
 * its own; levels are then instantiated through that scene's container. Time moves only when a
 * test steps it, one sixtieth of a second per frame. Disposing the scene disposes the host with
 * it.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

/// <summary>
/// A headless scene with fakes of the few services the board pieces use, into which level templates are
/// instantiated and stepped frame by frame.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public BoardScene()
    {
        Host = new EngineHost(new Platform { Screen = new FixedScreen(1080, 1920), LoggerFactory = Logs.Factory })
        {
            RethrowComponentExceptions = true,
        };
        // Property initialisers run before this body, so the fakes exist when the installer reads
        // them.
        Host.BuildRoot(new FakesInstaller(this));
        Host.Scenes.Register(new SceneDefinition("Board", () => null));
        Host.Scenes.LoadScene("Board");
    }

    public CapturingLoggerFactory Logs { get; } = new();
    public EngineHost Host { get; }
    public FakeGameController Game { get; } = new();
    public FakeLevelController Levels { get; } = new();
    public FakeInputController Input { get; } = new();
    public RecordingStateController States { get; } = new();
    public RecordingAudioManager Audio { get; } = new();
    public Scene Scene => Host.Scenes.Current!;
    public DiContainer Container => Host.Scenes.CurrentContainer!;

    public Level Load(LevelPlan plan, string name = "Level Test")
    {
        var root = Container.Instantiate(LevelTemplates.Level(name, plan));
        return root.GetComponent<Level>()!;
    }

    public Level Load(string json) => Load(Plan(json));

    /// <summary>
    /// A refused template parses to null, which is turned into an exception here so that a slip in
    /// a test's JSON stops it at once.
    /// </summary>
    public static LevelPlan Plan(string json) =>
        LevelFiles.Parse("test.json", json, new CapturingLoggerFactory().CreateLogger("test")) ?? throw new ArgumentException("bad template");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            Host.Input.BeginFrame();
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.01 s is 0.6 of a frame and runs one.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        // The condition is tested before each step, so one that already holds costs no frame. It
        // is evaluated again by the assertion, so it must not have side effects.
        for (int i = 0; i < maxSeconds / Frame && !condition(); i++) Step();
        Assert.True(condition(), $"not reached within {maxSeconds} s");
    }

    public void Dispose() => Host.Dispose();

    private sealed class FakesInstaller(BoardScene s) : Installer
    {
        public override void InstallBindings()
        {
            BindInstance(s.Game);
            BindInstance(s.Levels);
            BindInstance(s.Input);
            BindInstance(s.States);
            BindInstance(s.Audio);
        }
    }
}
