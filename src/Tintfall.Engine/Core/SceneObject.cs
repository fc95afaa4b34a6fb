/*
 * Keeps one node of the scene tree and the links that hold the tree together: a parent has the
 * child in its list, and a node without a parent stands in the scene's root list. Reparenting and
 * the active flag end in Scene.RefreshActive, which tells the affected components. Destruction has
 * two stages: Scene marks the whole subtree at once, so the component and child lookups skip it,
 * and takes it out of the lists at the end of the frame.
 */
using System.Numerics;

namespace Tintfall.Engine;

/// <summary>A node of a scene: name, tag, layer, active flag, a transform, components and children.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private List<IDisposable>? _disposables;
    private SceneObject? _parent;
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scene Scene { get; }
    public Transform Transform { get; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>False until the object has joined the live scene (template instances join after injection).</summary>
    public bool IsLive { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set down the whole subtree by Scene.Destroy, so destroying a child after its parent in the
    /// same frame does not queue it a second time.
    /// </summary>
    internal bool DestroyQueued;

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Worked out up the parent chain on each read. A child of an inactive parent keeps its own
    /// flag and comes back as it was when the parent is switched on.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent is null || _parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.RefreshActive(this);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so parenting an object to itself is refused too, and
        // runs before anything has changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // The world pose is computed through the parent, so it must be read before the link
        // changes.
        var world = Transform.Position;
        var worldRot = Transform.Rotation;
        if (_parent is null) Scene.RemoveRoot(this); else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Scene.AddRoot(this); else parent._children.Add(this);
        // Without this the local values stay: local x 2 under a parent at x 5 stands at 7, and at
        // 2 once it is a root. Local scale is left alone either way.
        if (keepWorldPosition)
        {
            Transform.Position = world;
            Transform.Rotation = worldRot;
        }
        // Comes after both lists are updated, because moving under an inactive parent has to
        // disable the components here.
        Scene.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("Component already attached.");
        component.SceneObject = this;
        _components.Add(component);
        // On an object that is not live yet the component is only listed, and Scene wakes it with
        // the rest. On a live one Awake may run before this method returns.
        if (IsLive) Scene.AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets CollectInChildren gather a whole subtree into
    /// one.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>
    /// Depth first: the object's own components, then each child's subtree in list order.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Destroyed objects are left out even when inactive ones are wanted.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(into);
        foreach (var child in _children) child.CollectInChildren(into, includeInactive);
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Each part takes the first child of that name with no going back: of two children called
        // "Panel", only the first is searched for "Button".
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void AddDisposable(IDisposable d)
    {
        // The list may already have been disposed, so a late arrival is disposed here instead of
        // being kept.
        if (IsDestroyed) { d.Dispose(); return; }
        (_disposables ??= new List<IDisposable>()).Add(d);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal void DisposeSubscriptions()
    {
        if (_disposables is null) return;
        var list = _disposables;
        // Cleared before the loop, so a repeated call finds nothing to dispose and an addition
        // cannot alter the list being walked.
        _disposables = null;
        foreach (var d in list) d.Dispose();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);
    internal void DetachChild(SceneObject child) => _children.Remove(child);
    /// <summary>
    /// Sets one side of the link only. The caller pairs it with AddChildRaw, and neither touches
    /// the root list or notifies components.
    /// </summary>
    internal void SetParentRaw(SceneObject? p) => _parent = p;
    internal void AddChildRaw(SceneObject child) => _children.Add(child);

    public override string ToString() => $"{Name} ({Tag})";

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
