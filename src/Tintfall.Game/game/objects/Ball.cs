using System.Numerics;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The player's ball: a physics body that bounces on the cubes, slides across the lanes and is thrown up through
/// the gates or down onto the cubes by swipes. Its contacts with gates and cubes drive the play states.
/// </summary>
public sealed class Ball : Component, IFixedUpdatable, ILateUpdatable, ICollisionHandler, ITriggerHandler
{
    public const string TagName = "Ball";

    public const float UpForce = 800f;
    public const float DownForce = 1400f;
    public const float SidePushForce = 500f;
    public const float BounceSpeed = 7f;
    public const float CapAboveGates = 1.5f;
    public const float LateralMoveDuration = 0.1f;
    public const float SquashDuration = 0.15f;
    /// <summary>On contact the ball widens by this much and flattens by <see cref="SquashFlatten"/> (world units).</summary>
    public const float SquashWiden = 0.2f;
    public const float SquashFlatten = 0.1f;
    public const float BreakGrace = 0.1f;
    public const float TrailAlpha = 0.5f;

    private static readonly List<float> NoLanes = new();

    // Template pieces.
    internal SceneObject? _speedingObject;
    /// <summary>The drawn part of the ball, squashed on contact; the ball's own object when the template has none.</summary>
    internal SceneObject? _look;
    internal Rigidbody _rigidbody = null!;
    internal MeshRenderer? _renderer;
    internal TrailRenderer? _trailRenderer;
    internal PowerUp[] _powerUps = [];
    /// <summary>The symbol of the ball's colour (template).</summary>
    internal ColorMark? _mark;

    [Inject] private IGameController _gameController = null!;
    [Inject] private IInputController _inputController = null!;
    [Inject] private IStateController _stateController = null!;
    [Inject] private ILevelController _levelController = null!;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;
    [Inject] private ILogger<Ball> _log = null!;

    private MeshRenderer[] _speedingRenderers = [];
    // The squash runs on the ball's own clock rather than as a tween sequence: a ball bounces about once a
    // second for as long as a level lasts, and a fresh sequence per bounce would be garbage every time.
    private float _squashElapsed = -1f;
    private Vector3 _squashFrom;
    private Vector3 _startScale = Vector3.One;
    private bool _forceUp;
    private bool _swiping;
    // Where the running slide ends: the next sideways move aims from there, not from the half-moved position.
    private float _slideTarget;
    private Tween? _slide;
    private Vector3 _startPosition;
    private float _sleepTime;
    private double _lastBrokenCubeTime;

    public ColorId ColorId { get; private set; }
    public PowerUp? ActivePowerUp { get; private set; }
    public float SpeedFactor { get; set; } = 1f;
    public Vector3 Velocity => _rigidbody.Velocity;

    /// <summary>True from a wrong hit on: the ball lies still and the level is lost.</summary>
    public bool IsLost { get; private set; }

    /// <summary>The wrong hit that lost the level met the cube's side (the ball slid into a taller stack), not its top.</summary>
    public bool LostOnSide { get; private set; }

    /// <summary>
    /// The level was lost after a slide made below the gate row, with no gate passed and no cube broken since: the
    /// ball kept its colour and met a cube of another one.
    /// </summary>
    public bool LostAfterLowSlide { get; private set; }

    private bool _slidBelowGates;

    public List<float> AcceptableXPoints => CurrentLevel?.AcceptableXPoints ?? NoLanes;
    public float MinX => CurrentLevel?.BallMinX ?? Level.DefaultBallMinX;
    public float MaxX => CurrentLevel?.BallMaxX ?? Level.DefaultBallMaxX;
    public float Step => CurrentLevel?.BallStep ?? Level.DefaultBallStep;
    public float MaxY => (CurrentLevel?.ColorTriggersY ?? Level.GateRowY) + CapAboveGates;

    private Level? CurrentLevel => _levelController.Level.Value is { IsDestroyed: false } level ? level : null;
    private bool IsPlaying => _gameController.IsPlaying.Value;

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>()!;
    }

    protected override void Start()
    {
        _startScale = Transform.LocalScale;
        _startPosition = _rigidbody.Position;
        if (_speedingObject is not null) _speedingRenderers = _speedingObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        _inputController.OnSwipeLeft.Subscribe(MoveLeft).AddTo(this);
        _inputController.OnSwipeRight.Subscribe(MoveRight).AddTo(this);
        _inputController.OnSwipeUp.Subscribe(() => { if (ColorId != ColorId.None) ThrowUp(); }).AddTo(this);
        _inputController.OnSwipeDown.Subscribe(() => { if (ColorId != ColorId.None) ThrowDown(); }).AddTo(this);
    }

    /// <summary>Sizes the ball for a lane; the generator calls it before the ball's first frame.</summary>
    internal void FitToLane(float scale)
    {
        Transform.LocalScale = new Vector3(scale);
        if (_trailRenderer is not null) _trailRenderer.StartWidth = scale;
    }

    // The lane the ball is on, or heading to while it slides: two quick presses move it two lanes, never off the board.
    private float LaneX => _swiping ? _slideTarget : _rigidbody.Position.X;

    private void MoveLeft()
    {
        if (!(LaneX > MinX)) return;
        SlideBy(-Step);
    }

    private void MoveRight()
    {
        if (!(LaneX < MaxX)) return;
        SlideBy(Step);
    }

    private void SlideBy(float dx)
    {
        if (IsPlaying && ColorId != ColorId.None && CurrentLevel is { } level && _rigidbody.Position.Y < level.ColorTriggersY)
            _slidBelowGates = true;
        var target = LaneX + dx;
        // A new slide replaces the running one, going on from where the ball is now.
        _slide?.Kill();
        _swiping = true;
        _sleepTime = LateralMoveDuration;
        _slideTarget = target;
        var body = _rigidbody;
        _slide = Scene.Tweens.To(() => body.Position.X, x => body.Position = body.Position with { X = x }, target, LateralMoveDuration)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _swiping = false;
                _slide = null;
            });
    }

    private void ThrowUp()
    {
        SetSpeedingObjectActive(false);
        _forceUp = true;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AddForce(new Vector3(0, UpForce, 0));
        _stateController.GoToState(new MovingUpState());
    }

    private void ThrowDown()
    {
        SetSpeedingObjectActive(true);
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AddForce(new Vector3(0, -DownForce, 0));
        _stateController.GoToState(new MovingDownState());
    }

    void IFixedUpdatable.FixedUpdate()
    {
        if (!IsPlaying) return;
        if (_sleepTime > 0)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _sleepTime = MathF.Max(0, _sleepTime - GameTime.FixedDeltaTime);
        }
        if (_rigidbody.Velocity.Y < 0) _forceUp = false;
        CheckResting();
    }

    /// <summary>Fixed steps the ball may lie still on something before it counts as having landed there.</summary>
    public const int RestingSteps = 2;

    private int _restingSteps;

    /// <summary>
    /// A slide that ends while the ball touches a cube or the ground leaves it lying there: the contact began
    /// before the slide stopped it, so no new contact comes and the ball would lie still for good (and on a cube
    /// of another colour, not even lose). A ball found lying still on something lands on it, as if it had
    /// just come down there.
    /// </summary>
    private void CheckResting()
    {
        if (IsLost || _swiping || _sleepTime > 0 || MathF.Abs(_rigidbody.Velocity.Y) > 0.05f)
        {
            _restingSteps = 0;
            return;
        }
        if (++_restingSteps < RestingSteps) return;
        _restingSteps = 0;
        var radius = GetComponent<SphereCollider>()?.WorldRadius ?? Transform.LossyScale.Y * 0.5f;
        var position = _rigidbody.Position;
        _touching.Clear();
        Scene.Physics.OverlapSphere(position, radius + 0.03f, _touching);
        foreach (var other in _touching)
        {
            // What it lies on: something of its own height or lower, not a wall beside it.
            if (other.SceneObject == SceneObject || other.Transform.Position.Y >= position.Y) continue;
            var point = position - new Vector3(0, radius, 0);
            ((ICollisionHandler)this).OnCollisionEnter(new Collision(other, new Vector3(0, -0.1f, 0), Vector3.UnitY, point));
            return;
        }
    }

    private readonly List<Collider> _touching = new();

    void ILateUpdatable.LateUpdate()
    {
        AdvanceSquash();
        CatchBelowGround();
        if (!IsPlaying || CurrentLevel is not { ColorTriggers.Count: > 0 } level) return;
        var position = _rigidbody.Position;
        var velocity = _rigidbody.Velocity;

        if (position.Y >= MaxY && velocity.Y > 0)
        {
            _rigidbody.Velocity = Vector3.Zero;
            velocity = Vector3.Zero;
        }

        if (!_forceUp && velocity.Y > 0 && MathF.Abs(position.Y - level.ColorTriggersY) < Transform.LocalScale.Y * 0.5f + 0.25f)
            _rigidbody.Velocity = Vector3.Zero;

        if (!_swiping) SnapToLane(level.AcceptableXPoints, position);
    }

    /// <summary>
    /// A ball that got below the ground (pushed off the side of the board, say) would fall for good and the level
    /// would never end: it is put back where it started, over the lane nearest to it, and falls in again from there.
    /// </summary>
    private void CatchBelowGround()
    {
        if (IsLost || CurrentLevel is not { Ground: { IsDestroyed: false } ground } level) return;
        var position = _rigidbody.Position;
        var groundTop = ground.Transform.Position.Y + ground.Transform.LossyScale.Y * 0.5f;
        if (!(position.Y + Transform.LossyScale.Y * 0.5f < groundTop)) return;
        _slide?.Kill();
        _slide = null;
        _swiping = false;
        _sleepTime = 0;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.Position = new Vector3(NearestLane(level.AcceptableXPoints, position.X), _startPosition.Y, position.Z);
        _log.LogWarning("The ball fell below the ground and was put back over the board");
    }

    // The lane nearest to x; on a tie the earlier one. With no lanes, x itself.
    private static float NearestLane(List<float> lanes, float x)
    {
        float nearest = x, best = float.MaxValue;
        foreach (var lane in lanes)
        {
            var d = MathF.Abs(x - lane);
            if (d < best)
            {
                best = d;
                nearest = lane;
            }
        }
        return nearest;
    }

    private void SnapToLane(List<float> lanes, Vector3 position)
    {
        if (lanes.Count == 0) return;
        foreach (var lane in lanes)
            if (position.X.Approximately(lane)) return;
        _rigidbody.Position = position with { X = NearestLane(lanes, position.X) };
        _log.LogDebug("asdsakdj n---- ");
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(ColorTrigger.TagName)) return;
        var gate = other.GetComponent<ColorTrigger>() ?? other.SceneObject.Parent?.GetComponent<ColorTrigger>();
        if (gate is null) return;
        SetColor(gate.Id);
        _slidBelowGates = false;
        if (ActivePowerUp is null)
        {
            SetPowerUp(gate.PowerUpId);
            gate.SetPowerUp(PowerUpId.None);
        }
        _stateController.GoToState(new ColorTriggerEnterState(), new StateSettings { ColorTrigger = gate });
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        _haptics.LightImpact();
        Squash();

        var other = collision.SceneObject;
        if (!other.CompareTag(ColorTrigger.TagName))
        {
            var v = _rigidbody.Velocity;
            _rigidbody.Velocity = v with { Y = v.Y >= 0 ? BounceSpeed : -BounceSpeed };
        }

        if (other.CompareTag(Cube.TagName) && other.GetComponent<Cube>() is { } cube)
            HitCube(cube, collision);
        else if (!other.CompareTag(Cube.TagName))
            _audioManager.PlayJump();

        SetSpeedingObjectActive(false);
    }

    private void HitCube(Cube cube, Collision collision)
    {
        if (ColorId == cube.ColorId || ActivePowerUp is not null || cube.PowerUpId != PowerUpId.None)
        {
            _lastBrokenCubeTime = Time.TimeSinceStart;
            _slidBelowGates = false;
            _stateController.GoToState(new CubeCollideState(), new StateSettings { CollidedCube = cube });
            if (collision.RelativeVelocity.Y == 0) Scene.Routines.Start(PushUpAfterHold(), SceneObject);
            if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("Velocity - {RelativeVelocity}", collision.RelativeVelocity);
            return;
        }
        if (Time.TimeSinceStart - _lastBrokenCubeTime > BreakGrace && !IsLost)
        {
            IsLost = true;
            // The ball's centre within the cube's height: it came from beside the cube, not from above or below.
            LostOnSide = MathF.Abs(Transform.Position.Y - cube.Transform.Position.Y) < cube.Transform.LossyScale.Y * 0.5f;
            LostAfterLowSlide = _slidBelowGates;
            if (_log.IsEnabled(LogLevel.Debug))
                _log.LogDebug("A {Ball} ball hit a {Cube} cube (row {Row}, column {Column}) moving at {Velocity}: the level is lost",
                    ColorId, cube.ColorId, cube.Row, cube.Column, collision.RelativeVelocity);
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
            _gameController.OnComplete.Fire(false);
        }
    }

    /// <summary>A sideways hit during the hold leaves the ball with no vertical speed; lift it once the hold ends.</summary>
    private System.Collections.IEnumerator PushUpAfterHold()
    {
        yield return Wait.FixedStep;
        while (!_sleepTime.Approximately(0)) yield return Wait.FixedStep;
        _rigidbody.AddForce(new Vector3(0, SidePushForce, 0));
    }

    /// <summary>Widens and flattens the ball (<see cref="SquashWiden"/>, <see cref="SquashFlatten"/>) and lets it spring back.</summary>
    private void Squash()
    {
        // A squash that is still running is dropped where it is; the new one starts from there.
        _squashFrom = SquashTarget.LocalScale;
        _squashElapsed = 0f;
    }

    private Transform SquashTarget => _look?.Transform ?? Transform;

    private void AdvanceSquash()
    {
        if (_squashElapsed < 0) return;
        _squashElapsed += Time.DeltaTime;
        var s = _startScale;
        // The look is a child at unit scale: express the squash relative to the ball's own scale.
        var rest = _look is null ? s : Vector3.One;
        var squashed = _look is null ? new Vector3(s.X + SquashWiden, s.Y - SquashFlatten, s.Z) : new Vector3(1 + SquashWiden / s.X, 1 - SquashFlatten / s.Y, 1);
        var target = SquashTarget;
        if (_squashElapsed < SquashDuration)
            target.LocalScale = Vector3.Lerp(_squashFrom, squashed, EaseFunctions.Evaluate(Ease.OutQuad, _squashElapsed / SquashDuration));
        else if (_squashElapsed < 2 * SquashDuration)
            target.LocalScale = Vector3.Lerp(squashed, rest, EaseFunctions.Evaluate(Ease.OutQuad, (_squashElapsed - SquashDuration) / SquashDuration));
        else
        {
            target.LocalScale = rest;
            _squashElapsed = -1f;
        }
    }

    private void SetColor(ColorId color)
    {
        ColorId = color;
        var c = GameHelpers.ToColor(color);
        if (_renderer is not null) _renderer.Material.Color = c;
        if (_trailRenderer is not null) _trailRenderer.Color = c.WithAlpha(TrailAlpha);
        // The speeding look stands in for the body on a down throw, so it wears the ball's colour too.
        foreach (var r in _speedingRenderers) r.Material.Color = c.WithAlpha(r.Material.Color.A);
        _mark?.Show(color);
    }

    private void SetPowerUp(PowerUpId id)
    {
        foreach (var p in _powerUps)
        {
            if (p.Id != id) continue;
            p.VisualObject.SetActive(true);
            if (_renderer is not null) _renderer.Enabled = !p.DisableMainRenderer;
            // While the ball carries a power-up it breaks any cube: the look says so, and the colour gives way.
            _mark?.SetCovered(true);
            ActivePowerUp = p;
            return;
        }
    }

    public void ClearPowerUp()
    {
        if (ActivePowerUp is not { } active) return;
        active.VisualObject.SetActive(false);
        if (_renderer is not null) _renderer.Enabled = true;
        _mark?.SetCovered(false);
        ActivePowerUp = null;
    }

    private void SetSpeedingObjectActive(bool active)
    {
        _speedingObject?.SetActive(active);
        // A power-up look that leaves the body showing (the electric shell) must not lose the body on a bounce.
        if (_renderer is not null) _renderer.Enabled = !active && ActivePowerUp is not { DisableMainRenderer: true };
    }
}
