using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Places the output camera from the live virtual camera: the enabled one with the highest priority (the first
/// listed wins a tie). When the live camera changes it blends with <see cref="DefaultBlend"/>; switched off
/// (disabled) it leaves the camera alone, and switched back on it blends from wherever the camera was left.
/// </summary>
public sealed class CameraBrain : Component, ILateUpdatable
{
    public Camera? OutputCamera;
    public CameraBlend DefaultBlend = CameraBlend.EaseInOut(1f);
    public readonly List<VirtualCamera> Cameras = new();

    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private float _blendElapsed;
    private float _blendTime;
    private bool _blending;
    private bool _resumeFromCamera;

    public VirtualCamera? LiveCamera => _live;
    public bool IsBlending => _blending;

    protected override void OnEnable()
    {
        // Coming back on after the player moved the camera: glide back from where it was left.
        if (_live is not null) _resumeFromCamera = true;
    }

    void ILateUpdatable.LateUpdate() => Apply(Time.UnscaledDeltaTime);

    /// <summary>One step of the brain; the loop calls it after every other update of the frame.</summary>
    public void Apply(float deltaTime)
    {
        var camera = OutputCamera;
        if (camera is null || camera.IsDestroyed) return;
        var live = PickLive();
        if (live is null) return;
        if (!ReferenceEquals(live, _live))
        {
            if (_live is not null && !DefaultBlend.IsCut) StartBlend(CurrentState(camera), DefaultBlend.Time);
            else _blending = false;
            _live = live;
        }
        else if (_resumeFromCamera && !DefaultBlend.IsCut) StartBlend(CurrentState(camera), DefaultBlend.Time);
        _resumeFromCamera = false;

        var state = live.UpdateState(deltaTime);
        if (_blending)
        {
            _blendElapsed += deltaTime;
            var t = _blendElapsed / _blendTime;
            if (t >= 1f) _blending = false;
            else state = CameraState.Lerp(_blendFrom, state, CameraMath.EaseInOut(t));
        }
        camera.Transform.Position = state.Position;
        camera.Transform.Rotation = state.Rotation;
        camera.FieldOfView = state.FieldOfView;
    }

    private void StartBlend(CameraState from, float time)
    {
        _blendFrom = from;
        _blendElapsed = 0f;
        _blendTime = time;
        _blending = true;
    }

    private static CameraState CurrentState(Camera camera)
    {
        var t = camera.Transform;
        // Blending the look point needs a distance; the ground a hundred units ahead stands in for it.
        return new CameraState(t.Position, t.Position + t.Forward * 100f, camera.FieldOfView);
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority) best = c;
        }
        return best;
    }
}
