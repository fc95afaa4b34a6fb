using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>An empty scene on a screen the test controls, with the log kept, for components that need no services.</summary>
internal sealed class LayoutFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public LayoutFixture()
    {
        Platform = new Platform { Screen = new FixedScreen(1080, 1920), LoggerFactory = Logs };
        Host = new EngineHost(Platform) { RethrowComponentExceptions = true };
        Host.BuildRoot(new EmptyInstaller());
        Host.Scenes.Register(new SceneDefinition("Layout", () => null));
        Host.Scenes.LoadScene("Layout");
    }

    public CapturingLoggerFactory Logs { get; } = new();
    public Platform Platform { get; }
    public EngineHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public InputState Input => Host.Input;

    public SceneObject Build(string name, Action<SceneObject> build) => Scene.Instantiate(new Template(name, build));

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(delta);
            Input.BeginFrame();
        }
    }

    /// <summary>Steps whole frames for the given game seconds (a hair under, so float sums never overshoot a frame).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose() => Host.Dispose();

    private sealed class EmptyInstaller : Installer
    {
        public override void InstallBindings() { }
    }
}
