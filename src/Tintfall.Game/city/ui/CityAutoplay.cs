using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The demo player's turn in the city. With autoplay on it puts a finger on the build button and keeps it there
/// until the coins run out or the object is bought, lifts it, presses again once the next object has come into
/// view, and when nothing more can be built it taps home. It only writes input, at the start of the frame like
/// the game's demo player, so the screen and the city react to it as to a player.
/// </summary>
public sealed class CityAutoplay : Component, IInputSource
{
    /// <summary>Time to watch the opening view before the first press.</summary>
    public const float StartDelay = 2f;
    /// <summary>After a purchase, the wait until the next object has come into view.</summary>
    public const float NextObjectDelay = 1.8f;
    /// <summary>After the coins ran out, the wait before going home.</summary>
    public const float LeaveDelay = 1.5f;
    /// <summary>The finger the demo player uses; a real screen numbers its fingers from 0.</summary>
    public const int FingerId = 977;

    private enum Step { Waiting, Holding, Leaving, Done }

    // Authored with the screen.
    internal CityView _view = null!;

    [Inject] private AppSettings _settings = null!;
    [Inject] private ICityController _cityController = null!;
    [Inject(Optional = true)] private AutoplaySession? _session;

    private Step _step;
    private double _until = double.MaxValue;
    private int _heldFrames;
    private Vector2 _at;

    public bool IsHolding => _step == Step.Holding;
    public bool IsDone => _step == Step.Done;

    protected override void OnEnable()
    {
        if (_settings.Autoplay) Scene.Host.AddInputSource(this);
    }

    protected override void OnDisable() => Scene.Host.RemoveInputSource(this);

    protected override void OnDestroy() => Scene.Host.RemoveInputSource(this);

    protected override void Start() => _until = Now + StartDelay;

    private double Now => Time.RealTimeSinceStart;

    void IInputSource.Feed(InputState input)
    {
        if (!IsActiveAndEnabled || Scene.IsUnloaded || _session is { IsOver: true }) return;
        switch (_step)
        {
            case Step.Waiting:
                if (Now < _until) return;
                if (_cityController.CanBuild) Touch(input, _view.BuildButton.ScreenRect.Center, Step.Holding);
                else Touch(input, _view.HomeButton.RectTransform.ScreenRect.Center, Step.Leaving);
                return;
            case Step.Holding:
                // The finger stays down; the host may have lifted it while reading the real screen.
                input.SetTouch(FingerId, _at, TouchPhase.Stationary);
                // From the frame after the press the controller says whether coins are still being spent.
                if (++_heldFrames < 3 || _cityController.IsBuilding) return;
                input.SetTouch(FingerId, _at, TouchPhase.Ended);
                _step = Step.Waiting;
                _until = Now + (_cityController.CanBuild ? NextObjectDelay : LeaveDelay);
                return;
            case Step.Leaving:
                input.SetTouch(FingerId, _at, TouchPhase.Ended);
                _step = Step.Done;
                return;
        }
    }

    private void Touch(InputState input, Vector2 at, Step next)
    {
        _at = at;
        _heldFrames = 0;
        input.SetTouch(FingerId, at, TouchPhase.Began);
        _step = next;
    }
}
