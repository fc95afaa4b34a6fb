using System.Numerics;
using R3;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Turns pointer, touch and key input into the game's events: a tap that starts play and four swipes that steer
/// the ball. A gesture is judged once, at release, from where it started and where it ended.
///
/// A frame is read either as mouse input or as touch input, never both: when touches are on the screen they
/// are the input, otherwise the primary mouse button stands in for a finger (if there is a mouse). Hosts that
/// echo touches as mouse clicks therefore never produce a tap or a swipe twice.
///
/// The keys act when they go down, one swipe per press, so a move is never late by the length of the press.
/// A gamepad plays alongside: the D-pad and the left stick give the four swipes as they are pushed. Space, Enter
/// and the gamepad's south button are a tap at the middle of the screen, so a panel covering the middle keeps them
/// from starting play.
///
/// The swipe threshold is in the interface's reference units (a 1080 × 1920 screen), so a swipe is the same share
/// of the screen in a small window as on a big one. While a card waits for an answer (<see cref="ModalCards"/>)
/// nothing here reaches the game: the card has the keys, and swipes under it are dropped.
/// </summary>
public sealed class InputController : IInputController
{
    /// <summary>Least travel for a swipe, in reference units of a 1080 × 1920 screen.</summary>
    public const float SwipeThreshold = 150f;
    private static readonly Vector2 ReferenceScreen = new(1080, 1920);
    // The stick swipes when pushed past the first and must come back inside the second before it swipes again.
    private const float _stickPush = 0.6f;
    private const float _stickRearm = 0.3f;

    private readonly InputState _input;
    private readonly EngineClock _clock;
    private readonly Func<Vector2, bool> _isOverUi;
    private readonly Func<Vector2> _screenSize;
    private readonly ModalCards _modals;
    private readonly Func<bool> _isPaused;
    private bool _stickPushed;
    private bool _blocked;
    private Vector2 _fingerUp;
    private Vector2 _fingerDown;
    // False until a gesture has started since the last ForgetGesture: a release then has nothing to be judged against.
    private bool _hasStart = true;
    private Subscription? _updateDisposable;

    public InputController(EngineHost host)
        : this(host.Input, host.Clock, host.IsPointerOverUi, host.Modals,
            () => new Vector2(host.Platform.Screen.Width, host.Platform.Screen.Height), () => host.Time.IsPaused) { }

    internal InputController(InputState input, EngineClock clock, Func<Vector2, bool> isOverUi, ModalCards? modals = null,
        Func<Vector2>? screenSize = null, Func<bool>? isPaused = null)
    {
        _isPaused = isPaused ?? (() => false);
        _input = input;
        _clock = clock;
        _isOverUi = isOverUi;
        _modals = modals ?? new ModalCards();
        _screenSize = screenSize ?? (() => ReferenceScreen);
    }

    /// <summary>The swipe threshold in screen pixels on a screen of this size: the reference 150 scaled as the interface is.</summary>
    public static float ThresholdPixels(Vector2 screen) => SwipeThreshold * Canvas.ComputeScaleFactor(screen, ReferenceScreen, 0.5f);

    public ObservableValue<bool> IsHold { get; } = new(false);
    public EventStream OnTapStart { get; } = new();
    public EventStream OnSwipeLeft { get; } = new();
    public EventStream OnSwipeRight { get; } = new();
    public EventStream OnSwipeUp { get; } = new();
    public EventStream OnSwipeDown { get; } = new();

    public void Initialize()
    {
        _updateDisposable?.Dispose();
        _updateDisposable = new Subscription(Observable.EveryUpdate(_clock.Frames).Subscribe(this, static (_, self) => self.Sample()));
    }

    public void ForgetGesture()
    {
        _fingerUp = Vector2.Zero;
        _fingerDown = Vector2.Zero;
        _hasStart = false;
        _stickPushed = false;
    }

    public void Dispose()
    {
        _updateDisposable?.Dispose();
        _updateDisposable = null;
    }

    private void Sample()
    {
        // A paused level takes no gestures: what is pressed over the pause card is the card's.
        if (_isPaused()) return;
        IsHold.Value = _input.GetMouseButton(MouseButton.Left) || AnyTouchDown();
        _blocked = _modals.BlocksThisFrame;

        if (!_blocked)
        {
            if (_input.GetKeyDown(Key.Left) || _input.GetKeyDown(Key.A)) OnSwipeLeft.Fire();
            if (_input.GetKeyDown(Key.Right) || _input.GetKeyDown(Key.D)) OnSwipeRight.Fire();
            if (_input.GetKeyDown(Key.Up) || _input.GetKeyDown(Key.W)) OnSwipeUp.Fire();
            if (_input.GetKeyDown(Key.Down) || _input.GetKeyDown(Key.S)) OnSwipeDown.Fire();
        }
        SampleGamepad();
        if (!_blocked && (_input.GetKeyDown(Key.Space) || _input.GetKeyDown(Key.Enter) || _input.GetGamepadButtonDown(GamepadButton.South))
            && !_isOverUi(_screenSize() / 2f))
            OnTapStart.Fire();

        if (_input.TouchCount == 0)
        {
            if (_input.MousePresent) SampleMouse();
            return;
        }
        SampleTouches();
    }

    private void SampleMouse()
    {
        var position = _input.MousePosition;
        if (_input.GetMouseButtonDown(MouseButton.Left) && !_isOverUi(position))
        {
            OnTapStart.Fire();
            _fingerUp = position;
            _fingerDown = position;
            _hasStart = true;
        }
        // A press that began on a button is still judged at release, against the last recorded start.
        if (_input.GetMouseButtonUp(MouseButton.Left) && _hasStart)
        {
            _fingerDown = position;
            CheckSwipe();
        }
    }

    private void SampleTouches()
    {
        var touches = _input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Ended:
                    if (!_hasStart) break;
                    _fingerDown = touch.Position;
                    CheckSwipe();
                    break;
                case TouchPhase.Began:
                    if (_isOverUi(touch.Position)) break;
                    OnTapStart.Fire();
                    _fingerUp = touch.Position;
                    _fingerDown = touch.Position;
                    _hasStart = true;
                    break;
            }
        }
    }

    private void SampleGamepad()
    {
        if (!_blocked)
        {
            if (_input.GetGamepadButtonDown(GamepadButton.DPadLeft)) OnSwipeLeft.Fire();
            if (_input.GetGamepadButtonDown(GamepadButton.DPadRight)) OnSwipeRight.Fire();
            if (_input.GetGamepadButtonDown(GamepadButton.DPadUp)) OnSwipeUp.Fire();
            if (_input.GetGamepadButtonDown(GamepadButton.DPadDown)) OnSwipeDown.Fire();
        }

        var stick = _input.LeftStick;
        float across = MathF.Abs(stick.X), up = MathF.Abs(stick.Y);
        float push = MathF.Max(across, up);
        if (_stickPushed)
        {
            if (!(push >= _stickRearm)) _stickPushed = false;
        }
        else if (push >= _stickPush)
        {
            // A push under a card is used up there: it swipes nothing now and nothing when the card has gone.
            _stickPushed = true;
            if (_blocked) return;
            if (across >= up)
            {
                if (stick.X > 0) OnSwipeRight.Fire();
                else OnSwipeLeft.Fire();
            }
            else if (stick.Y > 0) OnSwipeUp.Fire();
            else OnSwipeDown.Fire();
        }
    }

    private bool AnyTouchDown()
    {
        var touches = _input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private void CheckSwipe()
    {
        // A gesture that ends under a card is no swipe, and it leaves the start point alone.
        if (_blocked) return;
        float dx = _fingerDown.X - _fingerUp.X;
        float dy = _fingerDown.Y - _fingerUp.Y;
        float horizontal = HorizontalValMove();
        float vertical = VerticalMove();
        float threshold = ThresholdPixels(_screenSize());
        if (horizontal > threshold && horizontal > vertical)
        {
            if (dx > 0) OnSwipeRight.Fire();
            else OnSwipeLeft.Fire();
            _fingerUp = _fingerDown;
        }
        else if (vertical > threshold && vertical > horizontal)
        {
            if (dy > 0) OnSwipeUp.Fire();
            else OnSwipeDown.Fire();
            _fingerUp = _fingerDown;
        }
    }

    private float HorizontalValMove() => MathF.Abs(_fingerDown.X - _fingerUp.X);

    private float VerticalMove() => MathF.Abs(_fingerDown.Y - _fingerUp.Y);
}
