using Tintfall.Engine;

namespace Tintfall;

/// <summary>Shown between levels: the tap-to-start prompt and the buttons to the city and the settings.</summary>
public sealed class MenuPanel : BasePanel
{
    internal Label _tapToStartText = null!;
    internal Button _cityButton = null!;
    internal Button _settingsButton = null!;
    internal Button? _dailyButton;

    public EventStream OpenSettings { get; } = new();
    public EventStream OpenCity { get; } = new();
    public EventStream OpenDaily { get; } = new();

    protected override void Start()
    {
        _cityButton.OnClick.Subscribe(OpenCity.Fire).AddTo(this);
        _settingsButton.OnClick.Subscribe(OpenSettings.Fire).AddTo(this);
        _dailyButton?.OnClick.Subscribe(OpenDaily.Fire).AddTo(this);
    }
}
