using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Tintfall.Engine;

/// <summary>
/// One loaded scene: its objects, the per-frame lists of opted-in components, and its own physics world,
/// tween runner, routine runner and interface canvas list. See <see cref="Component"/> for the lifecycle.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly BufferedList<IUpdatable> _updatables = new();
    private readonly BufferedList<IFixedUpdatable> _fixedUpdatables = new();
    private readonly BufferedList<ILateUpdatable> _lateUpdatables = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    // An enable pass works on the component and child lists as they were when it reached each object (copies on
    // these two stacks); components added during the pass wake once it is over.
    private readonly List<Component> _passComponents = new();
    private readonly List<SceneObject> _passChildren = new();
    private readonly List<Component> _wakeAfterPass = new();
    private int _passDepth;
    private readonly ILogger _log;
    private int _buildDepth;

    public Scene(EngineHost host, string name)
    {
        Host = host;
        Name = name;
        _log = host.LoggerFactory.CreateLogger("Scene");
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(host.Time, _log, host.Faults);
        Routines = new RoutineRunner(host.Time, _log, host.Faults);
        Ui = new UiSystem(this);
    }

    public string Name { get; }
    public EngineHost Host { get; }
    public GameTime Time => Host.Time;
    public InputState Input => Host.Input;
    public ResourceRegistry Resources => Host.Resources;
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public RoutineRunner Routines { get; }
    public UiSystem Ui { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Injects services into new template instances; set by the scene manager from the scene's root.</summary>
    public IInjector? Injector { get; set; }

    public bool IsUnloaded { get; internal set; }

    /// <summary>
    /// True for the frame in which the scene manager has just brought the scene in behind its loading view: the
    /// scene is current and alive but not drawn yet, so that its first drawing falls in a frame of its own rather
    /// than in the one that tore the old scene down and woke this one.
    /// </summary>
    public bool IsCovered { get; internal set; }

    /// <summary>
    /// A paused scene stands still: while it is the current scene, game time does not pass, and its updates,
    /// routines, physics and fixed and late updates are skipped, so resuming goes on exactly where it stopped.
    /// Its interface still takes pointer input and its unscaled tweens still play (a card can fade in over it);
    /// the frame is drawn as usual.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>Creates an empty object. It is live at once unless a template or the scene itself is being built.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) _roots.Add(obj);
        else
        {
            obj.SetParentRaw(parent);
            parent.AddChildRaw(obj);
        }
        obj.IsLive = _buildDepth == 0 && (parent is null || parent.IsLive);
        return obj;
    }

    /// <summary>Builds a template instance, injects it and brings it to life (Awake, OnEnable).</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null, Vector3? position = null)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            if (position is { } p) root.Transform.Position = p;
        }
        finally
        {
            _buildDepth--;
        }
        Injector?.InjectTree(root);
        if (parent is null || parent.IsLive) MakeLive(root);
        return root;
    }

    /// <summary>Runs a builder with every object it creates held back until the end, then injects and wakes them all.</summary>
    public void Build(Action<Scene> builder)
    {
        var before = _roots.Count;
        _buildDepth++;
        try { builder(this); }
        finally { _buildDepth--; }
        BringToLife(before);
    }

    /// <summary>
    /// Runs a builder with every object it creates held back: nothing is injected or woken until
    /// <see cref="ReleaseHeldBack"/>, if ever. A scene built ahead of its load this way costs its load frame only
    /// the waking; a throwaway one built on another thread warms the code and types of the real build.
    /// </summary>
    public void BuildHeldBack(Action<Scene> builder)
    {
        _buildDepth++;
        builder(this);
    }

    /// <summary>Injects and wakes what <see cref="BuildHeldBack"/> built, as the end of <see cref="Build"/> does.</summary>
    public void ReleaseHeldBack()
    {
        if (_buildDepth == 0) return;
        _buildDepth--;
        BringToLife(0);
    }

    private void BringToLife(int firstRoot)
    {
        var added = _roots.GetRange(firstRoot, _roots.Count - firstRoot);
        foreach (var r in added) Injector?.InjectTree(r);
        foreach (var r in added) MakeLive(r);
    }

    private void MakeLive(SceneObject root)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        foreach (var o in objects) o.IsLive = true;
        foreach (var o in objects)
            for (int i = 0; i < o.Components.Count; i++)
                WakeComponent(o.Components[i], notifyEnable: false);
        foreach (var o in objects)
            for (int i = 0; i < o.Components.Count; i++)
                NotifyEnable(o.Components[i]);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    internal void WakeComponent(Component c, bool notifyEnable = true)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        if (c is IUpdatable u) _updatables.Add(u);
        if (c is IFixedUpdatable f) _fixedUpdatables.Add(f);
        if (c is ILateUpdatable l) _lateUpdatables.Add(l);
        _pendingStart.Add(c);
        Guard(c, Hook.Awake);
        if (notifyEnable) NotifyEnable(c);
    }

    private void NotifyEnable(Component c)
    {
        if (c.IsDestroyed || !c.Awoken) return;
        var should = c.IsActiveAndEnabled;
        if (should && c.StartWaiting)
        {
            c.StartWaiting = false;
            _pendingStart.Add(c);
        }
        if (should == c.EnabledNotified) return;
        c.EnabledNotified = should;
        if (should) Guard(c, Hook.OnEnable);
        else Guard(c, Hook.OnDisable);
    }

    internal void RefreshEnabled(Component c)
    {
        _passDepth++;
        try { NotifyEnable(c); }
        finally { EndPass(); }
    }

    /// <summary>A component joining a live object: woken at once, or after the enable pass that is running.</summary>
    internal void AttachComponent(Component c)
    {
        if (_passDepth > 0) _wakeAfterPass.Add(c);
        else WakeComponent(c);
    }

    /// <summary>Sends OnEnable and OnDisable through an object and its children after its active flag or parent changed.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        if (!obj.IsLive) return;
        _passDepth++;
        try { RefreshTree(obj); }
        finally { EndPass(); }
    }

    private void RefreshTree(SceneObject obj)
    {
        if (!obj.IsLive) return;
        int first = _passComponents.Count;
        _passComponents.AddRange(obj.Components);
        int end = _passComponents.Count;
        for (int i = first; i < end; i++) NotifyEnable(_passComponents[i]);
        _passComponents.RemoveRange(first, end - first);

        first = _passChildren.Count;
        _passChildren.AddRange(obj.Children);
        end = _passChildren.Count;
        for (int i = first; i < end; i++) RefreshTree(_passChildren[i]);
        _passChildren.RemoveRange(first, end - first);
    }

    private void EndPass()
    {
        if (--_passDepth > 0) return;
        // A hook that threw under RethrowComponentExceptions left its copies behind.
        _passComponents.Clear();
        _passChildren.Clear();
        if (_wakeAfterPass.Count == 0) return;
        var added = _wakeAfterPass.ToArray();
        _wakeAfterPass.Clear();
        foreach (var c in added)
            if (!c.IsDestroyed) WakeComponent(c);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public void Destroy(SceneObject obj)
    {
        if (obj.DestroyQueued) return;
        MarkDestroyed(obj);
        _pendingDestroy.Add(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.DestroyQueued = true;
        obj.IsDestroyed = true;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) components[i].IsDestroyed = true;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        _pendingComponentDestroy.Add(c);
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindWithTag(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    // Children are walked by index: the list is only seen as IReadOnlyList, whose enumerator would be boxed on
    // every object of every frame the renderer asks for its camera. Only the object's own active flag is read,
    // since the walk never goes below an inactive parent.
    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindWithTag(children[i], tag);
            if (f is not null) return f;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) FindAllWithTag(r, tag, list);
        return list;
    }

    private static void FindAllWithTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) FindAllWithTag(children[i], tag, into);
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
        }
        return null;
    }

    /// <summary>First live, active component of this type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.CollectInChildren(list, includeInactive);
        return list;
    }

    // ---- the frame, driven by EngineHost ----

    internal void RunStart()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.IsDestroyed) continue;
            // An inactive one is not looked at again every frame (a board keeps hundreds of hidden looks):
            // enabling it puts it back (NotifyEnable).
            if (!c.IsActiveAndEnabled)
            {
                c.StartWaiting = true;
                continue;
            }
            c.Started = true;
            Guard(c, Hook.Start);
        }
    }

    internal void RunUpdate()
    {
        _updatables.Apply();
        var items = _updatables.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var u = items[i];
            var c = (Component)u;
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { u.Update(); }
            catch (Exception e) { LogFault(c, "Update", e); }
        }
    }

    internal void RunFixedUpdate()
    {
        _fixedUpdatables.Apply();
        var items = _fixedUpdatables.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var u = items[i];
            var c = (Component)u;
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { u.FixedUpdate(); }
            catch (Exception e) { LogFault(c, "FixedUpdate", e); }
        }
    }

    internal void RunLateUpdate()
    {
        _lateUpdatables.Apply();
        var items = _lateUpdatables.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var u = items[i];
            var c = (Component)u;
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { u.LateUpdate(); }
            catch (Exception e) { LogFault(c, "LateUpdate", e); }
        }
    }

    internal void RunEndOfFrameDestruction()
    {
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            if (_pendingComponentDestroy.Count > 0)
            {
                var comps = _pendingComponentDestroy.ToArray();
                _pendingComponentDestroy.Clear();
                foreach (var c in comps) FinishComponent(c);
            }
            if (_pendingDestroy.Count > 0)
            {
                var objs = _pendingDestroy.ToArray();
                _pendingDestroy.Clear();
                foreach (var o in objs) FinishObject(o);
            }
        }
    }

    private void FinishObject(SceneObject o)
    {
        foreach (var child in o.Children.ToArray()) FinishObject(child);
        foreach (var c in o.Components.ToArray()) FinishComponent(c, detach: false);
        o.DisposeSubscriptions();
        if (o.Parent is { } p) p.DetachChild(o); else _roots.Remove(o);
    }

    private void FinishComponent(Component c, bool detach = true)
    {
        c.IsDestroyed = true;
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, Hook.OnDisable);
        }
        if (c.Awoken) Guard(c, Hook.OnDestroy);
        if (c is IUpdatable u) _updatables.Remove(u);
        if (c is IFixedUpdatable f) _fixedUpdatables.Remove(f);
        if (c is ILateUpdatable l) _lateUpdatables.Remove(l);
        _pendingStart.Remove(c);
        if (detach) c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Destroys everything at once; used when the scene is replaced.</summary>
    internal void Unload()
    {
        foreach (var r in _roots.ToArray()) Destroy(r);
        RunEndOfFrameDestruction();
        Routines.StopAll();
        Tweens.KillAll();
        IsUnloaded = true;
    }

    private enum Hook { Awake, Start, OnEnable, OnDisable, OnDestroy }

    // The hook is named rather than passed as a delegate: a component switched on and off every few frames (a
    // blinking caret) would otherwise cost a new delegate each time.
    private void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { LogFault(c, hook.ToString(), e); }
    }

    private void LogFault(Component c, string hook, Exception e) => Host.Faults.ReportComponent(c, hook, e);
}
