using System.Numerics;
using R3;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The city scene's root: shows the saved city (started areas, bought objects in their own look, the object
/// under construction in the highlight material), keeps the camera on the object being built, and lets the
/// player look around freely for a while by dragging.
/// </summary>
public sealed class CityEnvironment : Component, IUpdatable
{
    public const float OpeningViewTime = 1f;
    public const float FirstAimDelay = 0.5f;
    public const float FreeCameraReturn = 5f;
    public const float FollowHeightBase = 50f;

    // Authored with the scene.
    internal Camera? _camera;
    internal CameraBrain? _cameraBrain;
    internal VirtualCamera? _startVirtualCamera;
    internal VirtualCamera? _virtualCamera;
    internal TouchCameraController? _cameraController;
    internal Material _selectedMaterial = new();
    internal float _blendTime = 1f;
    internal readonly List<Human> _humans = new();
    internal readonly List<Vehicle> _vehicles = new();
    internal readonly List<Train> _trains = new();
    internal readonly List<Area> _areas = new();

    [Inject] private ICityController _cityController = null!;
    private Subscription? _timerDisposable;
    private Subscription? _aimTimer;

    public Camera? Camera => _camera;
    public Material SelectedMaterial => _selectedMaterial;
    public IReadOnlyList<Area> Areas => _areas;
    public CameraBrain? CameraBrain => _cameraBrain;
    public VirtualCamera? ObjectCamera => _virtualCamera;
    public TouchCameraController? CameraController => _cameraController;

    /// <summary>Whether the player has the camera (the brain is off).</summary>
    public bool IsFreeCamera => _cameraBrain is { Enabled: false };

    protected override void Awake()
    {
        // The controller reads the scene through this in its Initialize, which runs after the scene's objects wake.
        _cityController.Environment = this;
        new Subscription(_cityController.Repository.SkipNull().Subscribe(Init)).AddTo(this);
        Scene.Host.Clock.SecondsTimer(OpeningViewTime, LeaveOpeningView).AddTo(this);
        _cityController.NewObject.Subscribe(ShowNewObject).AddTo(this);
    }

    protected override void OnDestroy()
    {
        _timerDisposable?.Dispose();
        _aimTimer?.Dispose();
    }

    public Area? GetArea(string id)
    {
        foreach (var a in _areas)
            if (a.Id == id) return a;
        return null;
    }

    /// <summary>Builds the visible city from the record: every started area with its started objects.</summary>
    public void Init(CityRepository repository)
    {
        foreach (var h in _humans) h.SetActive(false);
        foreach (var v in _vehicles) v.SetActive(false);
        foreach (var a in _areas) a.SetActive(false);
        foreach (var t in _trains) t.SetActive(false);

        var current = _cityController.GetCurrentArea();
        var data = _cityController.GetCurrentObject();
        foreach (var record in repository.Areas) GetArea(record.Id)?.Init(record);

        var obj = current is null || data is null ? null : GetArea(current.Id)?.GetObject(data.Id);
        _aimTimer?.Dispose();
        _aimTimer = Scene.Host.Clock.SecondsTimer(FirstAimDelay, () =>
        {
            if (obj is { IsDestroyed: false }) MoveToObject(obj, false);
        });
    }

    /// <summary>Turns the object camera to an object, framing it by its size.</summary>
    public void MoveToObject(BaseObject obj, bool immediate)
    {
        var bounds = obj.GetWorldBounds();
        if (_cameraBrain is { } brain) brain.DefaultBlend = immediate ? CameraBlend.Cut : CameraBlend.EaseInOut(_blendTime);
        if (_virtualCamera is not { } camera) return;
        camera.Follow = obj.SceneObject;
        camera.LookAt = obj.SceneObject;
        if (immediate) camera.SnapToTargets();
        var height = bounds.Size.Y;
        camera.Body.Offset = camera.Body.Offset with { Y = 2f * height + FollowHeightBase };
        camera.Aim.TrackedObjectOffset = camera.Aim.TrackedObjectOffset with { Y = height / 4f };
    }

    /// <summary>Gives the camera back to the object view <see cref="FreeCameraReturn"/> seconds from now.</summary>
    public void DisableFreeCamera()
    {
        _timerDisposable?.Dispose();
        _timerDisposable = Scene.Host.Clock.SecondsTimer(FreeCameraReturn, () =>
        {
            if (_cameraBrain is { IsDestroyed: false } brain) brain.Enabled = true;
        });
    }

    void IUpdatable.Update()
    {
        var input = Input;
        var touches = input.Touches;
        if (touches.Count == 0)
        {
            if (!input.MousePresent) return;
            if (input.GetMouseButtonDown(MouseButton.Left) && !Scene.Host.IsPointerOverUi(input.MousePosition)) SwitchBrainOff();
            if (input.GetMouseButtonUp(MouseButton.Left)) DisableFreeCamera();
            // The wheel zooms the free camera, so a turn of it frees the camera like a drag does.
            if (input.MouseWheel != 0f && !Scene.Host.IsPointerOverUi(input.MousePosition))
            {
                SwitchBrainOff();
                DisableFreeCamera();
            }
            return;
        }
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Began && !Scene.Host.IsPointerOverUi(touch.Position)) SwitchBrainOff();
            if (touches.Count == 1 && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) DisableFreeCamera();
        }
    }

    /// <summary>The player looks around without a pointer (the arrow keys): the camera is theirs until a while after the last look.</summary>
    public void LookAround()
    {
        SwitchBrainOff();
        DisableFreeCamera();
    }

    private void SwitchBrainOff()
    {
        if (_cameraBrain is { } brain) brain.Enabled = false;
    }

    private void LeaveOpeningView()
    {
        if (_startVirtualCamera is { } start) start.Priority = 0;
        if (_virtualCamera is { } camera) camera.Priority = 1;
    }

    private void ShowNewObject()
    {
        var area = _cityController.GetCurrentArea();
        if (area is null) return;
        var sceneArea = GetArea(area.Id);
        if (sceneArea is null) return;
        sceneArea.Init(area);
        var data = _cityController.GetCurrentObject();
        var obj = data is null ? null : sceneArea.GetObject(data.Id);
        sceneArea.SetActive(true);
        if (obj is null) return;
        obj.Init(data);
        obj.SetActive(true);
        MoveToObject(obj, false);
    }
}
