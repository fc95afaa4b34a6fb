using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Moves one float of its image's material between two values: once, back and forth without rest, or to one
/// end, a rest of <see cref="_interval"/> seconds, back, another rest, and so on. The property is named without
/// its leading underscore (a "ShinePosition" here drives the material's "_ShinePosition").
/// </summary>
public sealed class ShaderFloatLoop : Component
{
    public string _propertyName = "";
    public float _min;
    public float _max = 1f;
    public bool _loop;
    public float _duration = 1f;
    public float _interval;

    private Image? _image;
    private string _propertyId = "";

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        _propertyId = "_" + _propertyName.Trim();
        (_image.Material ??= new UiMaterial()).SetFloat(_propertyId, _min);
        Cycle();
    }

    private void Cycle()
    {
        var material = _image!.Material ??= new UiMaterial();
        var id = _propertyId;
        var tween = Scene.Tweens.To(() => material.GetFloat(id), v => material.SetFloat(id, v), _max, _duration).SetTarget(this);
        if (!_loop) return;
        if (_interval <= 0)
        {
            tween.SetLoops(-1, LoopType.Yoyo);
            return;
        }
        Timers.After(Scene.Host.Clock, _interval + _duration, () =>
        {
            if (IsDestroyed) return;
            (_min, _max) = (_max, _min);
            Cycle();
        }).AddTo(this);
    }
}
