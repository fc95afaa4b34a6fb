using Microsoft.Extensions.Logging;

namespace Tintfall.Engine;

/// <summary>How to make a scene: its composition root and the objects it starts with.</summary>
public sealed record SceneDefinition(string Name, Func<Installer?> CreateInstaller, Action<Scene>? Build = null);

/// <summary>A scene load in progress; <see cref="Progress"/> runs from 0 to 1 over several frames.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int frames)
    {
        SceneName = sceneName;
        FramesNeeded = frames;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesNeeded { get; }
    internal int FramesDone { get; set; }
    public EventStream Completed { get; } = new();
}

/// <summary>
/// Loads named scenes one at a time in place of the current one. Each visit builds a fresh scene and a fresh
/// scene root under the application root; leaving a scene disposes its root's services and destroys its objects.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly EngineHost _host;
    private readonly ILogger _log;
    private SceneLoadOperation? _pending;
    // The pending load's scene, built ahead with its objects held back; the scene brought in but not yet woken;
    // the woken scene to show from the next frame.
    private Scene? _prepared;
    private Scene? _incoming;
    private Scene? _covered;
    private readonly List<SceneLoadOperation> _superseded = new();

    internal SceneManager(EngineHost host)
    {
        _host = host;
        _log = host.LoggerFactory.CreateLogger("SceneManager");
    }

    public Scene? Current { get; private set; }
    public DiContainer? CurrentContainer { get; private set; }
    public SceneLoadOperation? Pending => _pending;
    public EventStream<Scene> SceneLoaded { get; } = new();

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public bool HasScene(string name) => _definitions.ContainsKey(name);

    /// <summary>
    /// Starts loading a scene; it replaces the current one after a few frames. A newer request wins, and the
    /// requests it overtook finish together with it, so that nobody waits forever on a load that never comes.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, int frames = 4)
    {
        if (!_definitions.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        if (_pending is not null) _superseded.Add(_pending);
        _prepared = null;
        _pending = new SceneLoadOperation(name, Math.Max(1, frames));
        return _pending;
    }

    /// <summary>Replaces the current scene at once.</summary>
    public Scene LoadScene(string name)
    {
        if (!_definitions.TryGetValue(name, out var def)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        return Swap(def);
    }

    /// <summary>Tears down the current scene and its root, leaving no scene loaded.</summary>
    public void UnloadCurrent()
    {
        if (Current is null) return;
        var scene = Current;
        var container = CurrentContainer;
        Current = null;
        CurrentContainer = null;
        container?.Dispose();
        scene.Unload();
    }

    /// <summary>
    /// One frame of the pending load. A load of three frames or more spreads its work so that no frame carries much
    /// of it, the new scene covered (current, but not drawn) until its last frame: its objects are built ahead,
    /// held back; then the old scene is torn down and the new one becomes current; then it wakes and its services
    /// start (these two share a frame in a three-frame load); on the last frame it is shown and the load is done.
    /// Shorter loads swap at once on their last frame.
    /// </summary>
    internal void Tick()
    {
        if (_covered is { } covered)
        {
            covered.IsCovered = false;
            _covered = null;
        }
        var op = _pending;
        if (op is null) return;
        op.FramesDone++;
        op.Progress = Math.Min(0.9f, op.FramesDone / (float)op.FramesNeeded * 0.9f);
        foreach (var old in _superseded) old.Progress = Math.Max(old.Progress, op.Progress);
        var def = _definitions[op.SceneName];
        int frames = op.FramesNeeded, done = op.FramesDone;
        bool staged = frames >= 3;
        int swapAt = frames >= 4 ? frames - 2 : frames - 1;
        if (staged && done == swapAt - 1) _prepared = Prepare(def);
        if (staged && done == swapAt)
        {
            _incoming = BringIn(def, _prepared ?? Prepare(def));
            _prepared = null;
        }
        if (staged && done == frames - 1 && _incoming is { IsUnloaded: false } incoming)
        {
            Wake(incoming);
            _covered = incoming;
        }
        if (done < frames) return;
        _pending = null;
        _incoming = null;
        if (!staged) Swap(def);
        foreach (var old in _superseded) Finish(old);
        _superseded.Clear();
        Finish(op);
    }

    private static void Finish(SceneLoadOperation op)
    {
        op.Progress = 1f;
        op.IsDone = true;
        op.Completed.Fire();
    }

    /// <summary>A fresh scene with the definition's objects built and held back, not yet anyone's current scene.</summary>
    private Scene Prepare(SceneDefinition def)
    {
        var scene = new Scene(_host, def.Name);
        if (def.Build is { } build) scene.BuildHeldBack(build);
        return scene;
    }

    private Scene Swap(SceneDefinition def)
    {
        UnloadCurrent();
        var root = _host.RootContainer ?? throw new InvalidOperationException("The application root has not been built.");
        var scene = new Scene(_host, def.Name);
        var container = root.CreateChild(def.CreateInstaller(), scene);
        Current = scene;
        CurrentContainer = container;
        if (def.Build is { } build) scene.Build(build);
        return Loaded(scene, container);
    }

    /// <summary>Tears the current scene down and makes the prepared one current, covered, its objects still held back.</summary>
    private Scene BringIn(SceneDefinition def, Scene prepared)
    {
        UnloadCurrent();
        var root = _host.RootContainer ?? throw new InvalidOperationException("The application root has not been built.");
        CurrentContainer = root.CreateChild(def.CreateInstaller(), prepared);
        Current = prepared;
        prepared.IsCovered = true;
        return prepared;
    }

    private void Wake(Scene scene)
    {
        scene.ReleaseHeldBack();
        if (CurrentContainer is { } container && ReferenceEquals(Current, scene)) Loaded(scene, container);
    }

    private Scene Loaded(Scene scene, DiContainer container)
    {
        container.InitializeAll();
        _log.LogInformation("Scene {Scene} loaded", scene.Name);
        SceneLoaded.Fire(scene);
        return scene;
    }
}
