using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Plays the game scene by itself, through the same input a player gives: it reads the board and the ball,
/// and writes key presses (the four swipes), taps on the board (the start of a level) and presses on the
/// panels' buttons (privacy acceptance, next level, retry) into the frame's input. It never touches the game's
/// objects; unplugged from the input it changes nothing. It writes at the start of the frame, before the
/// interface reads the pointer, so its presses are seen like a player's.
/// </summary>
public sealed class DemoPlayer : Component, IInputSource
{
    /// <summary>Time between two taps on the board while a fresh level does not take its start tap yet.</summary>
    public const float TapInterval = 0.2f;
    /// <summary>Longest a slide is waited for (one lasts 0.1 s) before the player decides again.</summary>
    public const float SlideTimeout = 0.3f;
    /// <summary>An up throw lifts the ball in the next physics step; until it shows, no second throw.</summary>
    public const float ThrowSettleTime = 0.06f;
    /// <summary>Within this distance of a lane the ball counts as being on it.</summary>
    public const float OnLaneTolerance = 0.01f;

    public static Template Template { get; } = new("Demo Player", root => root.AddComponent(new DemoPlayer()));

    // Where a tap on the board is tried first: the open middle of the screen, then around it.
    private static readonly Vector2[] TapSpots =
    [
        new(0.5f, 0.55f), new(0.5f, 0.45f), new(0.5f, 0.62f), new(0.35f, 0.5f), new(0.65f, 0.5f), new(0.5f, 0.35f), new(0.2f, 0.6f), new(0.8f, 0.6f),
    ];

    [Inject] private ILevelController _levelController = null!;
    [Inject] private IGameController _gameController = null!;
    [Inject] private IScreen _screen = null!;
    [Inject(Optional = true)] private AutoplaySession? _session;
    [Inject] private IProfileManager _profileManager = null!;
    [Inject] private IPrefsService _prefsService = null!;
    private DemoErrands? _errands;
    private Action<InputState, Button>? _clickButton;

    private readonly BoardReading _board = new();
    private readonly DemoPlanner _planner = new();
    private BasePanel[] _panels = [];
    private Button?[] _panelButtons = [];
    private Level? _level;
    private bool _levelEnded;
    private int _slideTarget = -1;
    private double _slideStartedAt;
    private double _throwAllowedAt;
    private double _nextTapAt;

    /// <summary>Gestures written so far (key presses, taps, button presses).</summary>
    public int Gestures { get; private set; }

    /// <summary>The reading of the board the last decision was made on.</summary>
    public BoardReading Board => _board;

    protected override void Awake()
    {
        var panels = new List<BasePanel>();
        var buttons = new List<Button?>();
        // The panels that stand between the player and the board, each with the button that puts it away.
        foreach (var p in Scene.FindComponents<PrivacyPanel>(includeInactive: true)) Add(p, p._acceptButton);
        foreach (var p in Scene.FindComponents<LevelCompletedPanel>(includeInactive: true)) Add(p, p._nextButton);
        foreach (var p in Scene.FindComponents<GameOverPanel>(includeInactive: true)) Add(p, p._nextButton);
        _panels = panels.ToArray();
        _panelButtons = buttons.ToArray();

        void Add(BasePanel panel, Button? button)
        {
            panels.Add(panel);
            buttons.Add(button);
        }
    }

    protected override void OnEnable() => Scene.Host.AddInputSource(this);

    protected override void OnDisable() => Scene.Host.RemoveInputSource(this);

    protected override void OnDestroy() => Scene.Host.RemoveInputSource(this);

    protected override void Start()
    {
        _gameController.OnComplete.Subscribe(_ => _levelEnded = true).AddTo(this);
    }

    void IInputSource.Feed(InputState input)
    {
        if (!IsActiveAndEnabled || Scene.IsUnloaded || Scene.IsPaused) return;
        if (_session is { IsOver: true } or { HandedOver: true }) return;
        if (PressShownPanel(input)) return;

        var level = _levelController.Level.Value;
        if (level is null || level.IsDestroyed) return;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _levelEnded = false;
            _slideTarget = -1;
            _throwAllowedAt = 0;
        }
        if (_levelEnded) return;
        if (!_board.Read(level) || _board.BallLost) return;

        var now = Time.TimeSinceStart;
        if (_slideTarget >= 0)
        {
            var arrived = MathF.Abs(_board.BallPosition.X - _board.LaneX[_slideTarget]) < OnLaneTolerance;
            if (!arrived && now - _slideStartedAt < SlideTimeout) return;
            _slideTarget = -1;
        }
        // Mid-slide (or pushed off a lane) the reading of the lane would be wrong; the ball snaps back soon.
        if (MathF.Abs(_board.BallPosition.X - _board.LaneX[_board.BallLane]) >= OnLaneTolerance) return;

        var playing = _gameController.IsPlaying.Value;
        if (!playing && _session is not null)
        {
            _errands ??= new DemoErrands(Scene, _session, _profileManager, _prefsService);
            if (_errands.Feed(input, now, _clickButton ??= Click)) return;
        }
        var move = _planner.Decide(_board, playing, canThrow: now >= _throwAllowedAt, powerUpUsable: !_board.LightningStriking);
        switch (move)
        {
            case DemoMove.Left:
            case DemoMove.Right:
                Press(input, move == DemoMove.Left ? Key.Left : Key.Right);
                _slideTarget = _board.BallLane + (move == DemoMove.Left ? -1 : 1);
                _slideStartedAt = now;
                break;
            case DemoMove.Up:
                Press(input, Key.Up);
                _throwAllowedAt = now + ThrowSettleTime;
                break;
            case DemoMove.Down:
                Press(input, Key.Down);
                _throwAllowedAt = now + ThrowSettleTime;
                break;
            case DemoMove.None when !playing && now >= _nextTapAt:
                // On the chosen gate: start the level (taps in its first half second are not taken yet).
                if (FreeSpot() is { } spot) Click(input, spot);
                _nextTapAt = now + TapInterval;
                break;
        }
    }

    /// <summary>Presses the button of a panel that has faded in completely; true if it pressed one.</summary>
    private bool PressShownPanel(InputState input)
    {
        for (int i = 0; i < _panels.Length; i++)
        {
            if (!IsFullyShown(_panels[i])) continue;
            if (_panelButtons[i] is not { IsDestroyed: false, Interactable: true } button) continue;
            if (button.GetComponent<RectTransform>() is not { } rect) continue;
            Click(input, rect.ScreenRect.Center);
            return true;
        }
        return false;
    }

    internal static bool IsFullyShown(BasePanel panel) =>
        panel.IsActiveAndEnabled
        && (panel._panelGroup is not { } group || (group.Interactable && group.BlocksRaycasts && group.Alpha >= 0.999f));

    private void Click(InputState input, Button button)
    {
        if (button.GetComponent<RectTransform>() is { } rect) Click(input, rect.ScreenRect.Center);
    }

    private Vector2? FreeSpot()
    {
        var host = Scene.Host;
        foreach (var s in TapSpots)
        {
            var p = new Vector2(s.X * _screen.Width, s.Y * _screen.Height);
            if (!host.IsPointerOverUi(p)) return p;
        }
        return null;
    }

    private void Press(InputState input, Key key)
    {
        // Pressed and released in one frame: the release is what the game takes as the swipe.
        input.PressKey(key);
        input.ReleaseKey(key);
        Gestures++;
    }

    private void Click(InputState input, Vector2 at)
    {
        input.PressMouse(MouseButton.Left, at);
        input.ReleaseMouse(MouseButton.Left, at);
        Gestures++;
    }
}
