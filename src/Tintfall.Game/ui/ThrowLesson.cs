using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Shows the move that changes colour on the level that teaches it: until that level has been cleared once, the
/// first throw up of each attempt plays slowly, and once the ball is above the gates the screen says to slide now.
/// The game runs at its own speed again once the ball has slid, starts to fall, or the attempt ends.
/// </summary>
public sealed class ThrowLesson : Component, IUpdatable
{
    /// <summary>How fast the game runs while the first throw rises.</summary>
    public const float SlowScale = 0.35f;
    /// <summary>Longest the slow throw lasts, in real seconds, whatever happens.</summary>
    public const float MaxSeconds = 3f;
    public const string SlideNowText = "SLIDE NOW \u2190 \u2192";

    internal Label _cue = null!;

    // A screen shown without the game's controllers (a layout check) has no throws to slow.
    [Inject(Optional = true)] private IInputController? _inputController;
    [Inject] private IGameController _gameController = null!;
    [Inject] private ILevelController _levelController = null!;
    [Inject(Optional = true)] private ILevelHints? _levelHints;

    private Level? _shownFor;
    private bool _active;
    private bool _wasAbove;
    private float _normalScale = 1f;
    private double _startedAt;

    /// <summary>Whether the slow throw is playing now.</summary>
    public bool IsActive => _active;

    /// <summary>Whether the screen says to slide now.</summary>
    public bool IsCueShown => _cue is { IsDestroyed: false } cue && cue.SceneObject.ActiveInHierarchy;

    protected override void Start()
    {
        _cue.SceneObject.SetActive(false);
        if (_inputController is null) return;
        _inputController.OnSwipeUp.Subscribe(OnThrow).AddTo(this);
        _inputController.OnSwipeLeft.Subscribe(OnSlide).AddTo(this);
        _inputController.OnSwipeRight.Subscribe(OnSlide).AddTo(this);
        // At the end of an attempt the game has put its speed back to normal itself.
        _gameController.IsPlaying.Subscribe(playing => { if (!playing) End(restore: false); }).AddTo(this);
    }

    protected override void OnDestroy() => End(restore: false);

    private Level? Board => _levelController.Level.Value is { IsDestroyed: false } level ? level : null;

    private void OnThrow()
    {
        if (_active || !_gameController.IsPlaying.Value || Board is not { Hint: { SlowFirstThrow: true } hint } board) return;
        if (ReferenceEquals(_shownFor, board) || _levelHints?.IsLearnt(hint) != false) return;
        // The ball takes no throw before it has a colour; the lesson waits for one it does take.
        if (board.Ball is not { ColorId: not ColorId.None, IsLost: false }) return;
        _shownFor = board;
        _active = true;
        _wasAbove = false;
        _startedAt = Time.RealTimeSinceStart;
        _normalScale = Scene.Host.Time.TimeScale;
        Scene.Host.Time.TimeScale = _normalScale * SlowScale;
    }

    private void OnSlide()
    {
        if (_active && _wasAbove) End(restore: true);
    }

    public void Update()
    {
        if (!_active) return;
        if (Board is not { Ball: { } ball } board || ball.IsLost || Time.RealTimeSinceStart - _startedAt > MaxSeconds)
        {
            End(restore: true);
            return;
        }
        var gateTop = board.ColorTriggersY + board.ColorTriggers[0].Transform.LossyScale.Y * 0.5f;
        var above = ball.Transform.Position.Y - ball.Transform.LossyScale.Y * 0.5f > gateTop;
        if (above && !_wasAbove)
        {
            _wasAbove = true;
            _cue.Text = SlideNowText;
            _cue.SceneObject.SetActive(true);
        }
        // Missed: the ball comes back down through its own gate.
        if (_wasAbove && ball.Velocity.Y < 0 && !above) End(restore: true);
    }

    private void End(bool restore)
    {
        if (!_active) return;
        _active = false;
        if (_cue is { IsDestroyed: false }) _cue.SceneObject.SetActive(false);
        if (!restore || Scene is not { } scene) return;
        // The game's own speed again, with what cubes broken meanwhile added to it.
        var time = scene.Host.Time;
        time.TimeScale = Math.Clamp(_normalScale + (time.TimeScale - _normalScale * SlowScale), 1f, TimeController.MaxTimeScale);
    }
}
