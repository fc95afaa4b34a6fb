using System.Globalization;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A run of the demo player, for the whole process: puts a demo player into every game and city scene that loads,
/// counts the levels completed and failed and the frames run, knows when the run has played the levels it
/// was asked for, and notices a run that has stopped making progress.
/// </summary>
public sealed class AutoplaySession : IInitializable, IDisposable
{
    /// <summary>Game time (at normal speed) without a completed level after which a run counts as stuck.</summary>
    public const float DefaultStuckAfterSeconds = 300f;

    private readonly AppSettings _settings;
    private readonly EngineHost _host;
    private readonly IPrefsService _prefsService;
    private readonly IProfileManager _profileManager;
    private readonly ILogger _log;
    private Subscription? _sceneLoaded;
    private Subscription? _frames;
    private bool _inPlay;
    private bool _reportedOver;

    public AutoplaySession(AppSettings settings, EngineHost host, IPrefsService prefsService, IProfileManager profileManager,
        ILogger<AutoplaySession> log)
    {
        _settings = settings;
        _host = host;
        _prefsService = prefsService;
        _profileManager = profileManager;
        _log = log;
    }

    /// <summary>Levels to complete before the run ends; null plays on without end.</summary>
    public int? Levels => _settings.Levels;

    public int Completed { get; private set; }
    public int Failed { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Unscaled game time since the last completed level (or since the run began).</summary>
    public double SecondsSinceCompletion { get; private set; }

    public float StuckAfterSeconds { get; set; } = DefaultStuckAfterSeconds;

    public bool IsFinished => Levels is { } n && Completed >= n;
    public bool IsStuck => !IsFinished && SecondsSinceCompletion >= StuckAfterSeconds;
    public bool IsOver => IsFinished || IsStuck;

    /// <summary>Times the city scene was entered during the run, whoever opened it.</summary>
    public int CityVisits { get; private set; }

    /// <summary>Levels completed when the city was last entered (or when the run began).</summary>
    public int CompletedAtLastCityVisit { get; private set; }

    /// <summary>The player took over: no demo player plays any more, in this scene or any later one.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>Whether the demo shows the menu's cards too: only where someone may be watching, in a window.</summary>
    public bool ShowsCards => _settings.Windowed;

    /// <summary>Levels to complete between two visits to the city that the demo player makes by itself.</summary>
    public const int LevelsBetweenCityVisits = 3;

    /// <summary>Levels to complete between two looks at a card of the menu (leaderboard, settings), in a window.</summary>
    public const int LevelsBetweenCards = 2;

    /// <summary>Levels completed when the demo last looked at a menu card.</summary>
    public int CompletedAtLastCard { get; set; }

    /// <summary>Menu cards the demo has looked at so far.</summary>
    public int CardsShown { get; set; }

    /// <summary>Whether the demo player should open the city now: enough levels since the last visit, and enough coins
    /// for what the city builds next.</summary>
    public bool WantsCityVisit(int coins, Func<int?> nextPrice) =>
        !HandedOver && Completed - CompletedAtLastCityVisit >= LevelsBetweenCityVisits && nextPrice() is { } price && coins >= price;

    /// <summary>Ends the demo at once: the game goes on as it stands, in the player's hands.</summary>
    public void HandOver()
    {
        if (HandedOver) return;
        HandedOver = true;
        if (_host.Scenes.Current is { } scene)
        {
            foreach (var p in scene.FindComponents<DemoPlayer>(includeInactive: true)) p.SceneObject.Destroy();
            foreach (var p in scene.FindComponents<CityDemoPlayer>(includeInactive: true)) p.SceneObject.Destroy();
        }
        _log.LogInformation("The demo hands the game over to the player");
    }

    /// <summary>Fired with true for a completed level and false for a failed one.</summary>
    public EventStream<bool> OnLevelEnd { get; } = new();

    public void Initialize()
    {
        _sceneLoaded = _host.Scenes.SceneLoaded.Subscribe(OnSceneLoaded);
        _frames = Timers.EveryFrame(_host.Clock, OnFrame);
        if (_host.Scenes.Current is { } current) OnSceneLoaded(current);
    }

    /// <summary>The one line that sums the run up.</summary>
    public string SummaryLine()
    {
        var score = _prefsService.Load<GameRepository>(SavedKeys.Game).Score;
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: completed={Completed} failed={Failed} score={score} coins={_profileManager.Coins.Value} frames={Frames}");
    }

    public string StuckMessage => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: no level was completed in {StuckAfterSeconds:0} s of game time; the run is stopped as stuck");

    private void OnFrame()
    {
        Frames++;
        if (IsOver) return;
        SecondsSinceCompletion += _host.Time.UnscaledDeltaTime;
        if (IsStuck && !_reportedOver)
        {
            _reportedOver = true;
            _log.LogWarning("The demo player completed no level for {Seconds} s of game time", StuckAfterSeconds);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_host.Scenes.CurrentContainer is not { } container) return;
        if (scene.Name == GameApp.CitySceneName)
        {
            CityVisits++;
            CompletedAtLastCityVisit = Completed;
            if (!HandedOver) container.Instantiate(CityDemoPlayer.Template);
            return;
        }
        if (HandedOver) return;
        if (scene.Name != GameApp.GameSceneName) return;
        var player = container.Instantiate(DemoPlayer.Template);
        var game = container.Resolve<IGameController>();
        _inPlay = false;
        // Only a level that was being played can end; a stray report after the end is no second end.
        game.IsPlaying.Subscribe(playing => _inPlay |= playing).AddTo(player);
        game.OnComplete.Subscribe(LevelEnded).AddTo(player);
    }

    private void LevelEnded(bool success)
    {
        if (!_inPlay || IsOver) return;
        _inPlay = false;
        if (success)
        {
            Completed++;
            SecondsSinceCompletion = 0;
        }
        else Failed++;
        OnLevelEnd.Fire(success);
        if (IsFinished) _log.LogInformation("The demo player completed the {Levels} levels it was asked to play", Completed);
    }

    public void Dispose()
    {
        _sceneLoaded?.Dispose();
        _frames?.Dispose();
        OnLevelEnd.Dispose();
    }
}
