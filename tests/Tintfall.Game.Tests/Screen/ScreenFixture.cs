/*
 * Builds the game screen in a small engine host with a fixed 1080 by 1920 display, and supplies
 * the fakes that stand behind it. The constructor binds the profile at the root and the two
 * controllers in the scene, then loads the scene, so a test can use the panels as soon as it has
 * the fixture. Tests push state in through the fakes, advance time with Step or StepSeconds, and
 * send input with Tap. Dispose shuts the host down, so each fixture belongs in a using statement.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// The game screen alone in a scene, over hand-driven stand-ins for the game controller, the level loader and
/// the profile: tests set their values and fire their events as the real services would, then look at the screen.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public ScreenFixture(int coins = 0)
    {
        // Set before the scene loads, so the coin panel meets this balance as the saved one when
        // it first appears.
        Profile.Coins.Value = coins;
        // Component exceptions are rethrown so that an error inside a panel fails the test instead
        // of passing unnoticed.
        Host = new EngineHost(new Platform { Screen = new FixedScreen(1080, 1920) }) { RethrowComponentExceptions = true };
        Host.BuildRoot(new RootInstaller(Profile));
        // The scene has to be registered before LoadScene can find it by name, and the root is
        // built first so that its services are there for the panels.
        Host.Scenes.Register(new SceneDefinition("Game", () => new SceneInstaller(Game, Levels), GameScene.Build));
        Host.Scenes.LoadScene("Game");
    }

    public EngineHost Host { get; }
    public FakeGameController Game { get; } = new();
    public FakeLevelController Levels { get; } = new();
    public FakeProfileManager Profile { get; } = new();
    public Scene Scene => Host.Scenes.Current!;

    public T Panel<T>() where T : Component => Scene.FindComponents<T>(includeInactive: true).Single();

    public Label Label(string name) => Find(name).GetComponent<Label>()!;

    /// <summary>
    /// Only objects with a RectTransform are searched, inactive ones included. When several share a
    /// name the first is returned, and a missing name throws.
    /// </summary>
    public SceneObject Find(string name) =>
        Scene.FindComponents<RectTransform>(includeInactive: true).Select(r => r.SceneObject).First(o => o.Name == name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            // The next input frame begins after the step, so a press made between two steps is
            // still fresh when the following step reads it.
            Host.Input.BeginFrame();
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so 0.26 s, or 15.6 frames, runs 16. The small subtraction absorbs
    /// float error: a quotient a hair above 30 still gives 30 frames and not 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Presses and releases the mouse at the centre of an element, like a player's tap on it.</summary>
    public void Tap(SceneObject element) => Tap(element.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// Press and release each get a frame of their own, so the UI sees the button go down before it
    /// comes up. A tap therefore moves time on by two frames.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Host.Input.PressMouse(MouseButton.Left, at);
        Step();
        Host.Input.ReleaseMouse(MouseButton.Left, at);
        Step();
    }

    public void Dispose() => Host.Dispose();

    private sealed class RootInstaller(FakeProfileManager profile) : Installer
    {
        public override void InstallBindings()
        {
            BindInstance(profile);
            foreach (var service in ScreenStandIns.Create()) BindInstance(service);
        }
    }

    private sealed class SceneInstaller(FakeGameController game, FakeLevelController levels) : Installer
    {
        public override void InstallBindings()
        {
            BindInstance(levels);
            BindInstance(game);
        }
    }
}

/// <summary>
/// The methods only record their names in call order and change no value, so a press on a panel
/// button has no further effect. Tests set IsPlaying and fire OnComplete themselves.
/// </summary>
internal sealed class FakeGameController : IGameController
{
    public ObservableValue<bool> IsPlaying { get; } = new(false);
    public ObservableValue<int> Score { get; } = new(0);
    public EventStream<bool> OnComplete { get; } = new();
    public List<string> Calls { get; } = new();
    public void NextLevel() => Calls.Add(nameof(NextLevel));
    public void RestartLevel() => Calls.Add(nameof(RestartLevel));
    public void QuitLevel() => Calls.Add(nameof(QuitLevel));
    public void Initialize() { }
}

internal sealed class FakeLevelController : ILevelController
{
    public ObservableValue<Level?> Level { get; } = new(null);
    public ObservableValue<int> LevelNumber { get; } = new(0);
    public ObservableValue<int> Score { get; } = new(0);
    public ObservableValue<int> Coins { get; } = new(0);
    public ObservableValue<float> Progress { get; } = new(0);
    public RandomSource Random { get; } = new(RandomSource.DrawSeed());
    public ulong? NextSeed { get; set; }
    /// <summary>
    /// Sets the number alone and leaves Level null; a test that needs a board assigns one from the
    /// Board method.
    /// </summary>
    public void InitLevel(int level) => LevelNumber.Value = level;
    public void Initialize() { }

    /// <summary>A loaded board as the screen sees it: only its number and colour matter here.</summary>
    public static Level Board(int number, Color color) => new() { Number = number, Color = color };
}

internal sealed class FakeProfileManager : IProfileManager
{
    public ObservableValue<int> Coins { get; } = new(0);
    public void Initialize() { }
}
