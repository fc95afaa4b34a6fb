namespace Tintfall.Engine;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public EventStream<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Fire(value);
        }
    }

    /// <summary>A graphic shown only while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value is not null) value.Enabled = _isOn;
        }
    }

    /// <summary>The toggle's background, if it has one (set by the builders).</summary>
    public Image? Background { get; set; }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (_checkmark is not null) _checkmark.Enabled = value;
    }

    protected override void Clicked(PointerEvent e) => IsOn = !IsOn;

    protected internal override void OnDestroy() => OnValueChanged.Dispose();
}
