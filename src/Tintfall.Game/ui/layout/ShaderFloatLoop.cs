using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Moves one float of its image's material between two values: once, back and forth without rest, or to one
/// end, a rest of <see cref="_interval"/> seconds, back, another rest, and so on. The property is named without
/// its leading underscore (a "ShinePosition" here drives the material's "_ShinePosition").
/// </summary>
public sealed class ShaderFloatLoop : Component, IUpdatable
{
    public string _propertyName = "";
    public float _min;
    public float _max = 1f;
    public bool _loop;
    public float _duration = 1f;
    public float _interval;

    private Image? _image;
    private string _propertyId = "";
    private UiMaterial? _material;
    // With a rest the loop runs on its own clock: a tween and a timer per leg would be garbage every few seconds
    // for as long as the screen shows.
    private bool _resting;
    private float _elapsed;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        _propertyId = "_" + _propertyName.Trim();
        _material = _image.Material ??= new UiMaterial();
        _material.SetFloat(_propertyId, _min);
        if (_loop && _interval > 0)
        {
            _resting = true;
            return;
        }
        Cycle();
    }

    public void Update()
    {
        if (!_resting || _material is null || _image is not { IsDestroyed: false }) return;
        var leg = _duration + _interval;
        _elapsed = (_elapsed + Time.DeltaTime) % (2f * leg);
        var back = _elapsed >= leg;
        var t = back ? _elapsed - leg : _elapsed;
        float from = back ? _max : _min, to = back ? _min : _max;
        var k = _duration > 0 ? Math.Clamp(t / _duration, 0f, 1f) : 1f;
        _material.SetFloat(_propertyId, from + (to - from) * EaseFunctions.Evaluate(Ease.OutQuad, k));
    }

    private void Cycle()
    {
        var material = _image!.Material ??= new UiMaterial();
        var id = _propertyId;
        var tween = Scene.Tweens.To(() => material.GetFloat(id), v => material.SetFloat(id, v), _max, _duration).SetTarget(this);
        if (_loop) tween.SetLoops(-1, LoopType.Yoyo);
    }
}
