using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Everything drawable in the loaded scenes this frame, gathered in one walk over the object trees. The lists are
/// kept and refilled every frame so drawing allocates nothing once they have grown.
/// </summary>
public sealed class DrawLists
{
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<TrailRenderer> Trails = new();
    public readonly List<ParticleEffect> Particles = new();
    public DirectionalLight? Light;

    public void Clear()
    {
        Meshes.Clear();
        Sprites.Clear();
        Trails.Clear();
        Particles.Clear();
        Light = null;
    }

    public void Gather(Scene? scene)
    {
        if (scene is null || scene.IsUnloaded) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf || !obj.IsLive) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer m: Meshes.Add(m); break;
                case SpriteRenderer s: Sprites.Add(s); break;
                case TrailRenderer t: Trails.Add(t); break;
                case ParticleEffect p: if (p.IsAlive) Particles.Add(p); break;
                case DirectionalLight l: Light ??= l; break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
