namespace Tintfall.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Lifecycle, the one place it is written down:
///   1. <see cref="Awake"/> once, when the object joins a live scene (for template instances: after
///      every component of the tree exists and services have been injected).
///   2. <see cref="OnEnable"/> whenever the component becomes active and enabled (first time right after Awake).
///   3. <see cref="Start"/> once, in the first frame in which the component is active and enabled, before its first Update.
///   4. Per frame, only for components that opt in through <see cref="IUpdatable"/>, <see cref="IFixedUpdatable"/>
///      or <see cref="ILateUpdatable"/>, and only while active and enabled:
///      Update, FixedUpdate for every 0.02 s fixed step the game time owes, then LateUpdate.
///   5. <see cref="OnDisable"/> whenever it stops being active and enabled.
///   6. <see cref="OnDestroy"/> at the end of the frame in which the object (or the component) was destroyed.
///
/// Where each of these falls in the frame, among input, the interface, routines, physics, tweens and timers, is
/// written down once, on <see cref="EngineHost.Step"/>.
/// </summary>
public abstract class Component
{
    internal bool Awoken;
    internal bool Started;
    /// <summary>Woken but not yet active, so its Start waits for the scene to enable it.</summary>
    internal bool StartWaiting;
    internal bool EnabledNotified;
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameTime Time => SceneObject.Scene.Time;
    public InputState Input => SceneObject.Scene.Input;

    /// <summary>True once the component or its object has been destroyed; from then on it counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Ties a subscription (or any disposable) to this object: it ends when the object is destroyed.</summary>
    public void AddDisposable(IDisposable d) => SceneObject.AddDisposable(d);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}

/// <summary>Opt-in per-frame work.</summary>
public interface IUpdatable { void Update(); }

/// <summary>Opt-in work for every fixed (physics) step.</summary>
public interface IFixedUpdatable { void FixedUpdate(); }

/// <summary>Opt-in work after every Update and fixed step of the frame.</summary>
public interface ILateUpdatable { void LateUpdate(); }
