using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Gives its image's inner outline a random bright colour before the first frame and, when asked to repeat, a
/// fresh one every <see cref="_interval"/> seconds of game time. No channel is ever darker than 0.3.
/// </summary>
public sealed class InnerOutlineRandomColor : Component
{
    public const string PropertyName = "_InnerOutlineColor";
    public const float MinChannel = 0.3f;

    public bool _repeat;
    public float _interval = 1f;

    private string _innerOutlineColor = "";
    private Image? _image;

    protected override void Awake() => _innerOutlineColor = PropertyName;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        SetRandomColor();
        if (!_repeat) return;
        var clock = Scene.Host.Clock;
        // A period of nothing would fire without end; every frame is as often as a colour can be seen anyway.
        var timer = _interval > 0 ? Timers.Interval(clock, _interval, SetRandomColor) : Timers.EveryFrame(clock, SetRandomColor);
        timer.AddTo(this);
    }

    private void SetRandomColor()
    {
        if (_image is null || _image.IsDestroyed) return;
        (_image.Material ??= new UiMaterial()).SetColor(_innerOutlineColor, RandomColor());
    }

    public static Color RandomColor()
    {
        float r = Channel(), g = Channel(), b = Channel();
        return new Color(r, g, b, 1f);
    }

    private static float Channel() => MinChannel + Random.Shared.NextSingle() * (1f - MinChannel);
}
