using Tintfall.Engine;

namespace Tintfall;

/// <summary>Shows a slider's position in its range as a whole percentage.</summary>
public sealed class UiSlider : Component
{
    /// <summary>Optional label for the percentage (authored).</summary>
    internal Label? _percentsText;
    private Slider? _slider;

    protected override void Start()
    {
        _slider = GetComponent<Slider>();
        if (_slider is null) return;
        _slider.OnValueChanged.Subscribe(OnValueChange).AddTo(this);
        OnValueChange(_slider.Value);
    }

    public void OnValueChange(float value)
    {
        if (_percentsText is null || _slider is null) return;
        var range = _slider.MaxValue - _slider.MinValue;
        // A slider with no range has nowhere to be along it; call that the start.
        var percent = range > 0 ? (int)((value - _slider.MinValue) / range * 100f) : 0;
        _percentsText.Text = $"{percent}%";
    }
}
