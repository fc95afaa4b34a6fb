using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Root of the game screen: turns the game controller's happenings into panels shown and hidden, and the
/// panels' buttons into calls on the game controller.
/// </summary>
public sealed class GameView : Component
{
    internal LevelCompletedPanel _levelCompletedPanel = null!;
    internal GameOverPanel _gameOverPanel = null!;
    internal MenuPanel _menuPanel = null!;
    internal SettingsPanel? _settingsPanel;
    internal DailyPanel? _dailyPanel;

    [Inject] private IGameController _gameController = null!;
    [Inject] private IGameManager _gameManager = null!;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;
    [Inject(Optional = true)] private ILevelController? _levelController;

    /// <summary>Builds the whole screen into the scene.</summary>
    public static SceneObject Build(Scene scene) => GameScreenLayout.Build(scene);

    protected override void Start()
    {
        _gameController.IsPlaying.Subscribe(playing =>
        {
            if (playing) _menuPanel.SetVisible(false);
        }).AddTo(this);
        _gameController.OnComplete.Subscribe(success =>
        {
            if (success) _levelCompletedPanel.SetVisible(true);
            else
            {
                var ball = _levelController?.Level.Value is { IsDestroyed: false, Ball: { } b } ? b : null;
                _gameOverPanel.ShowReason(ball?.LostOnSide == true, ball?.LostAfterLowSlide == true);
                _gameOverPanel.SetVisible(true);
            }
        }).AddTo(this);
        _levelCompletedPanel.OnNext.Subscribe(() =>
        {
            _levelCompletedPanel.SetVisible(false);
            _menuPanel.SetVisible(true);
            _gameController.NextLevel();
        }).AddTo(this);
        _gameOverPanel.OnNext.Subscribe(() =>
        {
            _gameOverPanel.SetVisible(false);
            _menuPanel.SetVisible(true);
            _gameController.RestartLevel();
        }).AddTo(this);
        _menuPanel.OpenSettings.Subscribe(() =>
        {
            ButtonFeedback();
            _settingsPanel?.SetVisible(true);
        }).AddTo(this);
        _menuPanel.OpenDaily.Subscribe(() =>
        {
            ButtonFeedback();
            _dailyPanel?.SetVisible(true);
        }).AddTo(this);
        _menuPanel.OpenCity.Subscribe(() =>
        {
            ButtonFeedback();
            _gameManager.OpenCity();
        }).AddTo(this);
    }

    /// <summary>Shows the settings card (the pause card's SETTINGS does this); null when this screen has none.</summary>
    public SettingsPanel? OpenSettings()
    {
        _settingsPanel?.SetVisible(true);
        return _settingsPanel;
    }

    /// <summary>Gives the level in play up and shows the menu, with the same level waiting for its tap.</summary>
    public void QuitToMenu()
    {
        _gameController.QuitLevel();
        _menuPanel.SetVisible(true);
    }

    private void ButtonFeedback()
    {
        _audioManager.PlayButton();
        _haptics.LightImpact();
    }
}
