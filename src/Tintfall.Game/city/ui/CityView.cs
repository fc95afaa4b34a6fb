using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The city's screen: coin counter, settings, the way home, and the build button, which it forwards to the city
/// controller while showing the controller's progress. It keeps no city state of its own.
/// </summary>
public sealed class CityView : Component
{
    // Authored with the screen.
    internal CoinsPanel? _coinsPanel;
    internal BasePanel? _settingsPanel;
    internal BuildButton _buildButton = null!;
    internal Button _settingsButton = null!;
    internal Button _homeButton = null!;
    internal CoinAnimations? _coinAnimations;

    [Inject] private IGameManager _gameManager = null!;
    [Inject] private ICityController _cityController = null!;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;
    [Inject(Optional = true)] private IProfileManager? _profileManager;

    public BuildButton BuildButton => _buildButton;
    public Button HomeButton => _homeButton;
    public Button SettingsButton => _settingsButton;

    protected override void Start()
    {
        _settingsButton.OnClick.Subscribe(OpenSettings).AddTo(this);
        _homeButton.OnClick.Subscribe(GoHome).AddTo(this);
        // Each listener gets the current value at once: the button shows the saved progress straight away, and
        // the controller's first Building(false) saves the record.
        _buildButton.IsDown.Subscribe(_cityController.Building).AddTo(this);
        _cityController.BuildingProgress.Subscribe(_buildButton.SetProgress).AddTo(this);
        _cityController.BuildingCoins.Subscribe(_buildButton.SetCoins).AddTo(this);
        _cityController.IsCityComplete.Subscribe(_buildButton.SetComplete).AddTo(this);
        _profileManager?.Coins.Subscribe(coins => _buildButton.SetAffordable(coins > 0)).AddTo(this);
        // The object being built is named from the start, and the next one once it is shown.
        _cityController.Repository.Subscribe(_ => ShowObjectName()).AddTo(this);
        _cityController.NewObject.Subscribe(ShowObjectName).AddTo(this);
    }

    private void ShowObjectName()
    {
        if (_cityController.Repository.Value is null || _cityController.IsCityComplete.Value)
        {
            _buildButton.SetObjectName(null);
            return;
        }
        var data = _cityController.GetCurrentObject();
        var area = _cityController.GetCurrentArea();
        var obj = data is null || area is null ? null : _cityController.Environment?.GetArea(area.Id)?.GetObject(data.Id);
        _buildButton.SetObjectName(obj is { Title.Length: > 0 } ? obj.Title : data?.Id);
    }

    private void OpenSettings()
    {
        _audioManager.PlayButton();
        _haptics.LightImpact();
        _settingsPanel?.SetVisible(true);
    }

    private void GoHome()
    {
        _audioManager.PlayButton();
        _haptics.LightImpact();
        _gameManager.CloseCity();
    }
}
