using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Watches the keys and the window's focus once a frame and pauses the game scene while a level is played.
/// Paused, the scene stands still (see <see cref="Scene.IsPaused"/>); the card lives in the persistent scene,
/// which keeps running, so its buttons and keys work over the frozen level.
/// </summary>
public sealed class PauseManager : IPauseManager
{
    private readonly EngineHost _host;
    private readonly DiContainer _diContainer;
    private readonly AppSettings _settings;
    private readonly ILogger _log;
    private bool _watching;
    private Scene? _pausedScene;
    private SceneObject? _card;
    private SettingsPanel? _openSettings;
    private bool _hadFocus = true;
    private readonly AutoplaySession? _demo;

    private readonly ReplayPlayer? _replayPlayer;

    public PauseManager(EngineHost host, DiContainer diContainer, AppSettings settings, ILogger<PauseManager> log, AutoplaySession? demo = null,
        ReplayPlayer? replayPlayer = null)
    {
        _demo = demo;
        _replayPlayer = replayPlayer;
        _host = host;
        _diContainer = diContainer;
        _settings = settings;
        _log = log;
    }

    public ObservableValue<bool> IsPaused { get; } = new(false);

    /// <summary>The card on screen, or null while nothing is paused (or the settings cover it).</summary>
    public PausedCard? Card => _card is { IsDestroyed: false, ActiveSelf: true } c ? c.GetComponent<PausedCard>() : null;

    // At the very end of the frame, once everything has seen its input: the frame in which the key went down
    // is played in full, and the pause begins with the next one.
    public void Initialize()
    {
        if (_watching) return;
        _host.FrameEnded += Watch;
        _watching = true;
    }

    public void Dispose()
    {
        if (_watching) _host.FrameEnded -= Watch;
        _watching = false;
    }

    public bool Pause()
    {
        if (IsPaused.Value) return true;
        if (PlayingScene() is not { } scene) return false;
        scene.IsPaused = true;
        _pausedScene = scene;
        _card = _diContainer.Instantiate(PausedCard.CreateTemplate());
        IsPaused.Value = true;
        _log.LogInformation("Paused");
        return true;
    }

    public void Resume()
    {
        if (!IsPaused.Value) return;
        if (_openSettings is { IsDestroyed: false, IsShown: true } settings) settings.SetVisible(false);
        _openSettings = null;
        if (_card is { IsDestroyed: false } card)
        {
            // Off the card stack now, not when the removal comes round: the next frame is the level's again.
            if (card.GetComponent<PausedCard>() is { } face) _host.Modals.Hide(face);
            card.Destroy();
        }
        _card = null;
        if (_pausedScene is { IsUnloaded: false } scene) scene.IsPaused = false;
        _pausedScene = null;
        IsPaused.Value = false;
        _log.LogInformation("Resumed");
    }

    public void OpenSettings()
    {
        if (!IsPaused.Value || _pausedScene?.FindComponent<GameView>() is not { } view) return;
        if (view.OpenSettings() is not { } settings) return;
        _openSettings = settings;
        // One card at a time: the settings take the pause card's place until they close.
        _card?.SetActive(false);
    }

    public void GoHome()
    {
        if (!IsPaused.Value) return;
        var view = _pausedScene?.FindComponent<GameView>();
        Resume();
        view?.QuitToMenu();
    }

    private void Watch()
    {
        var input = _host.Input;
        bool focusLost = _hadFocus && !input.HasFocus;
        _hadFocus = input.HasFocus;

        if (IsPaused.Value)
        {
            // A scene left under the card (a switch from elsewhere) takes the pause with it.
            if (_pausedScene is not { IsUnloaded: false } || _host.Scenes.Current != _pausedScene)
            {
                Resume();
                return;
            }
            if (_openSettings is not null)
            {
                if (_openSettings is { IsDestroyed: false, IsShown: true }) return;
                _openSettings = null;
                _card?.SetActive(true);
                // Put back on top, above anything shown meanwhile.
                Card?.PutOnTop();
                return;
            }
            // Space, Enter and Escape come to the card through the card stack; P, the other pause key, too.
            if (input.GetKeyDown(Key.P) && Card is { } card && ReferenceEquals(_host.Modals.Top, card)) card.PressResume();
            return;
        }

        // A key that answered a card this frame (Escape closing one) is not also a pause key.
        if (_host.Modals.BlocksThisFrame) return;
        // Under the demo the window may sit unwatched; losing the focus must not stop the show. Once the demo has
        // handed the game over, the level is the player's and pauses like any other.
        bool demoPlays = _demo is { HandedOver: false } || _replayPlayer is { DemoPlays: true };
        if (focusLost && !demoPlays) Pause();
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P)) Pause();
    }

    /// <summary>The game scene while a level is played in it and nothing covers it; null otherwise.</summary>
    private Scene? PlayingScene()
    {
        var scenes = _host.Scenes;
        if (scenes.Current is not { Name: GameApp.GameSceneName, IsUnloaded: false } scene || scenes.Pending is not null) return null;
        if (scenes.CurrentContainer?.Resolve<IGameController>() is not { IsPlaying.Value: true }) return null;
        return _host.Modals.AnyShown ? null : scene;
    }
}
