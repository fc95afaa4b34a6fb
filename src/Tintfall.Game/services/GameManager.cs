using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Moves the player between the game scene and the city scene. Each switch loads the other scene in place of
/// the current one behind a loading view that lives in the persistent scene, so it survives the swap it covers.
/// </summary>
public sealed class GameManager : IGameManager
{
    public const string LoadingViewPath = "LoadingView";
    public const int TargetFrameRate = 60;

    private readonly DiContainer _diContainer;
    private readonly SceneManager _sceneManager;
    private readonly LoopFrameProvider _frames;
    private readonly IFrameRate _frameRate;
    private readonly int? _askedFrameRate;
    private readonly IAnalyticsManager? _analyticsManager;
    private readonly ILogger _log;

    public GameManager(DiContainer diContainer, SceneManager sceneManager, EngineClock clock, IFrameRate frameRate,
        ILogger<GameManager> log, AppSettings? settings = null, IAnalyticsManager? analyticsManager = null)
    {
        _diContainer = diContainer;
        _sceneManager = sceneManager;
        _frames = clock.Frames;
        _frameRate = frameRate;
        _askedFrameRate = settings?.TargetFrameRate;
        _log = log;
        _analyticsManager = analyticsManager;
    }

    /// <summary>The game runs at its own rate unless the player asked for another one on the command line.</summary>
    public void Initialize() => _frameRate.TargetFrameRate = _askedFrameRate ?? TargetFrameRate;

    public void OpenCity()
    {
        _analyticsManager?.CityStart();
        SwitchTo(GameApp.CitySceneName);
    }

    public void CloseCity()
    {
        _analyticsManager?.CityEnd();
        SwitchTo(GameApp.GameSceneName);
    }

    // A second call while a switch runs is not refused: each switch owns its view and takes it down itself.
    private void SwitchTo(string sceneName)
    {
        if (!_sceneManager.HasScene(sceneName))
        {
            _log.LogError("There is no scene {Scene} to switch to", sceneName);
            return;
        }
        var viewObject = _diContainer.Instantiate(LoadingViewPath);
        var view = viewObject?.GetComponent<LoadingView>();
        if (view is null) _log.LogWarning("No loading view to show; the scene {Scene} loads without one", sceneName);
        var load = _sceneManager.LoadSceneAsync(sceneName);
        SwitchWatch.Begin(_frames, load, viewObject, view);
    }

    /// <summary>Moves the view's progress each frame of a load and takes the view down on the frame the load is done.</summary>
    private sealed class SwitchWatch : FrameWatch
    {
        private readonly SceneLoadOperation _load;
        private readonly SceneObject? _viewObject;
        private readonly LoadingView? _view;

        private SwitchWatch(SceneLoadOperation load, SceneObject? viewObject, LoadingView? view)
        {
            _load = load;
            _viewObject = viewObject;
            _view = view;
        }

        public static void Begin(LoopFrameProvider frames, SceneLoadOperation load, SceneObject? viewObject, LoadingView? view) =>
            new SwitchWatch(load, viewObject, view).Start(frames);

        protected override bool Tick()
        {
            if (_load.IsDone)
            {
                _viewObject?.Destroy();
                return false;
            }
            if (_view is { IsDestroyed: false }) _view.SetProgress(_load.Progress);
            return true;
        }
    }
}
