using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Breathes an element: a gentle swell in size and brightness that invites a tap. Runs on real time.</summary>
internal sealed class Pulse : Component, IUpdatable
{
    internal float _period = 1.3f;
    internal float _scale = 0.07f;
    internal float _minAlpha = 0.65f;

    /// <summary>The graphic that brightens; the element's own one when not set.</summary>
    internal Graphic? _graphic;
    private float _time;

    protected override void Awake() => _graphic ??= GetComponent<Graphic>();

    public void Update()
    {
        _time = (_time + Time.UnscaledDeltaTime) % _period;
        var wave = 0.5f - 0.5f * MathF.Cos(_time / _period * 2f * MathF.PI);
        var s = 1f + _scale * wave;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (_graphic is not null) _graphic.Color = _graphic.Color.SetAlpha(_minAlpha + (1f - _minAlpha) * wave);
    }
}
