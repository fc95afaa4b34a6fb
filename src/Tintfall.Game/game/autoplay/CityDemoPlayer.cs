using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The demo player's visit to the city: it holds the build button down until the coins run out or the object
/// is paid for, lets go, presses again for the next object while coins are left, and then presses the way home.
/// Like the game's demo player it only writes pointer input.
/// </summary>
public sealed class CityDemoPlayer : Component, IInputSource
{
    /// <summary>A press that has not started the building within this long is let go again.</summary>
    public const float BuildStartTimeout = 1f;
    /// <summary>Pause between letting go of the build button and pressing the way home.</summary>
    public const float PauseBeforeHome = 0.3f;
    public const float RetryHomeAfter = 2f;
    /// <summary>Wait after an object is paid for: its purchase steps and the next object's arrival take 2 s.</summary>
    public const float PauseBetweenObjects = 2.2f;

    public static Template Template { get; } = new("City Demo Player", root => root.AddComponent(new CityDemoPlayer()));

    private enum Step { Arriving, Holding, Between, Leaving, Gone }

    [Inject] private ICityController _cityController = null!;
    [Inject(Optional = true)] private AutoplaySession? _session;

    private CityView? _view;
    private Step _step;
    private double _stepStartedAt;
    private bool _sawBuilding;
    private Vector2 _holdAt;

    /// <summary>Gestures written so far (presses of the build button and of the way home).</summary>
    public int Gestures { get; private set; }

    protected override void Awake() => _view = Scene.FindComponent<CityView>();

    protected override void OnEnable() => Scene.Host.AddInputSource(this);

    protected override void OnDisable() => Scene.Host.RemoveInputSource(this);

    protected override void OnDestroy() => Scene.Host.RemoveInputSource(this);

    void IInputSource.Feed(InputState input)
    {
        if (!IsActiveAndEnabled || Scene.IsUnloaded || _view is null) return;
        var now = Time.RealTimeSinceStart;
        switch (_step)
        {
            case Step.Arriving:
                if (_session is { IsOver: true }) return;
                var build = _view.BuildButton.ScreenRect.Center;
                if (!CanPress(build)) return;
                if (_cityController.CanBuild)
                {
                    _holdAt = build;
                    input.PressMouse(MouseButton.Left, build);
                    Gestures++;
                    Enter(Step.Holding, now);
                }
                else Enter(Step.Leaving, now);
                break;

            case Step.Holding:
                // The press stays down across frames; the controller spends coins on every tick while it is held.
                _sawBuilding |= _cityController.IsBuilding;
                var done = _sawBuilding ? !_cityController.IsBuilding : now - _stepStartedAt > BuildStartTimeout;
                if (!done) return;
                input.ReleaseMouse(MouseButton.Left, _holdAt);
                _sawBuilding = false;
                Enter(_cityController.CanBuild ? Step.Between : Step.Leaving, now);
                break;

            case Step.Between:
                if (now - _stepStartedAt < PauseBetweenObjects) return;
                Enter(Step.Arriving, now);
                break;

            case Step.Leaving:
                if (now - _stepStartedAt < PauseBeforeHome) return;
                var home = _view.HomeButton.RectTransform.ScreenRect.Center;
                if (!CanPress(home)) return;
                input.PressMouse(MouseButton.Left, home);
                input.ReleaseMouse(MouseButton.Left, home);
                Gestures++;
                Enter(Step.Gone, now);
                break;

            case Step.Gone:
                // The switch home takes a few frames; a press that went astray is made again.
                if (now - _stepStartedAt > RetryHomeAfter) Enter(Step.Leaving, now - PauseBeforeHome);
                break;
        }
    }

    private void Enter(Step step, double now)
    {
        _step = step;
        _stepStartedAt = now;
    }

    /// <summary>The point is on this scene's interface and nothing of the persistent scene (the loading view) covers it.</summary>
    private bool CanPress(Vector2 point) => Scene.Ui.HitTest(point) && !Scene.Host.PersistentScene.Ui.HitTest(point);
}
