using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A pooled one-shot effect on the root of an effect template. It counts as playing until the last particle
/// of its particle effect has died; only then may the pool hand it out again.
/// </summary>
public abstract class GameAnimation : Component, IUpdatable
{
    /// <summary>The particle effect the animation drives (template).</summary>
    internal ParticleEffect? _particle;
    /// <summary>An object shown only while the effect plays, such as a bolt or a glow (template, optional).</summary>
    internal SceneObject? _flash;

    public bool IsPlaying => _particle is { IsAlive: true };

    public virtual void Play()
    {
        _particle?.Play();
        _flash?.SetActive(true);
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    protected override void Awake() => _flash?.SetActive(false);

    void IUpdatable.Update()
    {
        if (_flash is { ActiveSelf: true } && !IsPlaying) _flash.SetActive(false);
    }
}
