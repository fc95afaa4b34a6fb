using System.Numerics;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>How a <see cref="NovicePlayer"/> falls short of the demo player.</summary>
public sealed record NoviceLimits
{
    /// <summary>Time from seeing the board to the finger moving, in real seconds.</summary>
    public float ReactionTime { get; init; } = 0.25f;

    /// <summary>Spread of the reaction time either side of <see cref="ReactionTime"/>.</summary>
    public float ReactionJitter { get; init; } = 0.05f;

    /// <summary>Share of moves made late.</summary>
    public float LateRate { get; init; } = 0.1f;

    /// <summary>Longest extra wait of a late move (the shortest is a quarter of it).</summary>
    public float MaxLateness { get; init; } = 0.35f;

    /// <summary>Share of decisions that take the second-best move.</summary>
    public float SecondBestRate { get; init; } = 0.03f;

    /// <summary>After a decision to wait, how soon the board is looked at again.</summary>
    public float GlanceInterval { get; init; } = 0.05f;
}

/// <summary>
/// A player with human limits, for measuring how hard a level is: it acts on what the board showed a reaction
/// time earlier, sometimes moves late, sometimes takes the second-best move, and judges only the next landing
/// (<see cref="NovicePlanner"/>). Its slips come from its own seeded generator, so a run can be played again.
/// Like the demo player it plays only through the frame's input: key presses for swipes, a tap to start.
/// </summary>
public sealed class NovicePlayer : Component, IInputSource
{
    /// <summary>How much sooner than its reaction time the novice reckons a ball may land.</summary>
    public const float AnticipationMargin = 0.1f;

    private readonly Random _random;
    private readonly NoviceLimits _limits;
    private readonly BoardReading _board = new();
    private readonly NovicePlanner _planner = new();

    [Inject] private ILevelController _levelController = null!;
    [Inject] private IGameController _gameController = null!;
    [Inject] private IScreen _screen = null!;
    [Inject] private ILogger<NovicePlayer> _log = null!;

    /// <summary>Between two swipes of one slide across several lanes.</summary>
    public const float ChainInterval = 0.12f;

    private DemoMove _pending;
    private int _pendingSteps = 1;
    private int _chained;
    private DemoMove _chainMove;
    private double _chainAt;
    private bool _hasPending;
    private double _actAt;
    private double _lookAt;
    private int _slideTarget = -1;
    private double _slideEndsAt;
    private double _throwAllowedAt;

    public NovicePlayer(int seed, NoviceLimits? limits = null)
    {
        _random = new Random(seed);
        _limits = limits ?? new NoviceLimits();
    }

    public static Template Template(int seed, NoviceLimits? limits = null) =>
        new("Novice Player", root => root.AddComponent(new NovicePlayer(seed, limits)));

    /// <summary>Moves made so far (swipes and taps).</summary>
    public int Moves { get; private set; }

    /// <summary>Decisions that took the second-best move.</summary>
    public int Slips { get; private set; }

    protected override void OnEnable() => Scene.Host.AddInputSource(this);

    protected override void OnDisable() => Scene.Host.RemoveInputSource(this);

    protected override void OnDestroy() => Scene.Host.RemoveInputSource(this);

    void IInputSource.Feed(InputState input)
    {
        if (!IsActiveAndEnabled || Scene.IsUnloaded) return;
        var level = _levelController.Level.Value;
        if (level is null || level.IsDestroyed) return;
        var now = Time.RealTimeSinceStart;
        var playing = _gameController.IsPlaying.Value;

        if (_hasPending)
        {
            if (now < _actAt) return;
            _hasPending = false;
            Act(input, _pending, playing, now);
            // A slide across several lanes is one intention: the further swipes follow without a new look.
            if (_pending is DemoMove.Left or DemoMove.Right && _pendingSteps > 1)
            {
                _chained = _pendingSteps - 1;
                _chainMove = _pending;
                _chainAt = now + ChainInterval;
            }
            return;
        }
        if (_chained > 0)
        {
            if (now < _chainAt) return;
            if (!_board.Read(level) || _board.BallLost) return;
            _chained--;
            Act(input, _chainMove, playing, now);
            _chainAt = now + ChainInterval;
            return;
        }
        if (now < _lookAt) return;
        if (!_board.Read(level) || _board.BallLost) return;
        if (_slideTarget >= 0)
        {
            var arrived = MathF.Abs(_board.BallPosition.X - _board.LaneX[_slideTarget]) < DemoPlayer.OnLaneTolerance;
            if (!arrived && now < _slideEndsAt) return;
            _slideTarget = -1;
        }
        if (MathF.Abs(_board.BallPosition.X - _board.LaneX[_board.BallLane]) >= DemoPlayer.OnLaneTolerance) return;

        // The hand is as quick in real time whatever the game's speed: the planner reckons the ball's path in the
        // game's time, so a reaction takes more of it while the game runs fast and less while it runs slowly.
        var gameSecondsPerSecond = Scene.Host.Time.TimeScale;
        var count = _planner.Rank(_board, playing, canThrow: now >= _throwAllowedAt, powerUpUsable: !_board.LightningStriking,
            lead: (_limits.ReactionTime + _limits.ReactionJitter + AnticipationMargin) * gameSecondsPerSecond,
            soonest: MathF.Max(0f, _limits.ReactionTime - _limits.ReactionJitter) * gameSecondsPerSecond);
        if (count == 0) return;
        var ranked = _planner.Ranked;
        var chosen = ranked[0];
        if (count > 1 && _random.NextSingle() < _limits.SecondBestRate)
        {
            chosen = ranked[1];
            Slips++;
        }
        var choice = chosen.Move;
        // Waiting while the level runs needs no hand: look again in a moment. Before play, waiting means the
        // ball is on the gate wanted, and the hand goes to the screen to start.
        if (choice == DemoMove.None && playing)
        {
            _lookAt = now + _limits.GlanceInterval;
            return;
        }
        if (_log.IsEnabled(LogLevel.Debug))
            _log.LogDebug("t={Time:0.00} lane={Lane} y={Y:0.00} vy={Vy:0.0} ball={Color}/{PowerUp} tops={Tops} chose {Move} of {Ranked}",
                now, _board.BallLane, _board.BallPosition.Y, _board.BallVelocity.Y, _board.BallColor, _board.BallPowerUp,
                string.Join(",", _board.TopColor), choice, string.Join(" ", ranked.ToArray()));
        _pending = choice;
        _pendingSteps = chosen.Steps;
        _hasPending = true;
        _actAt = now + ReactionDelay();
    }

    private double ReactionDelay()
    {
        var delay = _limits.ReactionTime + (_random.NextSingle() * 2 - 1) * _limits.ReactionJitter;
        if (_random.NextSingle() < _limits.LateRate)
            delay += _limits.MaxLateness * (0.25f + 0.75f * _random.NextSingle());
        return Math.Max(0.05, delay);
    }

    private void Act(InputState input, DemoMove move, bool playing, double now)
    {
        switch (move)
        {
            case DemoMove.Left:
            case DemoMove.Right:
                Press(input, move == DemoMove.Left ? Key.Left : Key.Right);
                _slideTarget = Math.Clamp(_board.BallLane + (move == DemoMove.Left ? -1 : 1), 0, _board.Lanes - 1);
                _slideEndsAt = now + DemoPlayer.SlideTimeout;
                break;
            case DemoMove.Up:
                Press(input, Key.Up);
                _throwAllowedAt = now + DemoPlayer.ThrowSettleTime;
                _lookAt = now + DemoPlayer.ThrowSettleTime;
                break;
            case DemoMove.Down:
                Press(input, Key.Down);
                _throwAllowedAt = now + DemoPlayer.ThrowSettleTime;
                _lookAt = now + DemoPlayer.ThrowSettleTime;
                break;
            case DemoMove.None when !playing:
                // A fresh level takes no tap in its first half second; a tap too early is simply tried again.
                input.PressMouse(MouseButton.Left, TapSpot);
                input.ReleaseMouse(MouseButton.Left, TapSpot);
                Moves++;
                _lookAt = now + DemoPlayer.TapInterval;
                break;
        }
    }

    /// <summary>The open middle of the screen, between the gates and the board.</summary>
    private Vector2 TapSpot => new(_screen.Width * 0.5f, _screen.Height * 0.55f);

    private void Press(InputState input, Key key)
    {
        input.PressKey(key);
        input.ReleaseKey(key);
        Moves++;
    }
}
