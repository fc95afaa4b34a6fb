using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A view the camera brain can take. With a follow target it sits at the target plus the follow offset, and
/// with a look-at target it looks at the target plus the aim offset; without targets it is its own object's
/// place and direction. When a target changes it glides to the new view over <see cref="Damping"/> seconds.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>The brain shows the enabled camera with the highest priority.</summary>
    public int Priority;
    public SceneObject? Follow;
    public SceneObject? LookAt;
    public readonly CameraFollow Body = new();
    public readonly CameraAim Aim = new();
    public float FieldOfView = 50f;
    /// <summary>Seconds of the glide to a new target; 0 jumps.</summary>
    public float Damping = 1f;

    private SceneObject? _lastFollow;
    private SceneObject? _lastLookAt;
    private CameraState _last;
    private CameraState _glideFrom;
    private float _glideTime = -1f;
    private bool _hasState;

    /// <summary>The view this camera wants now: where its targets and offsets put it.</summary>
    public CameraState TargetState
    {
        get
        {
            var t = Transform;
            var position = Follow is { IsDestroyed: false } follow ? follow.Transform.Position + Body.Offset : t.Position;
            var look = LookAt is { IsDestroyed: false } lookAt ? lookAt.Transform.Position + Aim.TrackedObjectOffset : position + t.Forward;
            return new CameraState(position, look, FieldOfView);
        }
    }

    /// <summary>Jumps to the current targets at the next update instead of gliding.</summary>
    public void SnapToTargets() => _hasState = false;

    /// <summary>Advances the glide by <paramref name="deltaTime"/> and returns this frame's view.</summary>
    public CameraState UpdateState(float deltaTime)
    {
        var target = TargetState;
        if (!_hasState)
        {
            _hasState = true;
            _glideTime = -1f;
        }
        else if (!ReferenceEquals(Follow, _lastFollow) || !ReferenceEquals(LookAt, _lastLookAt))
        {
            if (Damping > 0f)
            {
                _glideFrom = _last;
                _glideTime = 0f;
            }
        }
        _lastFollow = Follow;
        _lastLookAt = LookAt;
        if (_glideTime >= 0f)
        {
            _glideTime += deltaTime;
            var t = _glideTime / Damping;
            if (t >= 1f) _glideTime = -1f;
            else target = CameraState.Lerp(_glideFrom, target, CameraMath.EaseInOut(t));
        }
        _last = target;
        return target;
    }
}

/// <summary>Where a virtual camera sits relative to its follow target, in world axes.</summary>
public sealed class CameraFollow
{
    public System.Numerics.Vector3 Offset;
}

/// <summary>Which point near its look-at target a virtual camera looks at, in world axes.</summary>
public sealed class CameraAim
{
    public System.Numerics.Vector3 TrackedObjectOffset;
}
