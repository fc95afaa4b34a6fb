namespace Tintfall.Engine;

/// <summary>A recipe for a tree of scene objects; <see cref="Scene.Instantiate"/> builds, injects and wakes it.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Fills the (not yet live) root with components and children.</summary>
    public void Build(SceneObject root) => _build(root);
}
