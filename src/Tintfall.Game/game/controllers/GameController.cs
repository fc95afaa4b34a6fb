using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The play cycle of the game scene: waits for the start tap, ends levels, keeps and saves the progress record,
/// reports the total score and the level events, loads the next level, and opens the city once after level 2.
/// </summary>
public sealed class GameController : ControllerWithRepository<GameRepository>, IGameController, IDisposable
{
    /// <summary>How long a freshly loaded level ignores taps, so the tap on a panel's button does not start it.</summary>
    public const float UnblockDelay = 0.5f;
    /// <summary>The saved level from which the city opens by itself, once.</summary>
    public const int CityLevel = 3;

    private readonly IInputController _inputController;
    private readonly ILevelController _levelController;
    private readonly ITimeController _timeController;
    private readonly IAudioManager _audioManager;
    private readonly ISocialManager? _socialManager;
    private readonly IAnalyticsManager? _analyticsManager;
    private readonly IGameManager? _gameManager;
    private readonly EngineClock _clock;
    private readonly ILogger _log;
    private readonly AttemptSeeds? _attemptSeeds;
    private readonly ReplayRecorder? _replayRecorder;
    private readonly ReplayPlayer? _replayPlayer;
    private readonly DailyManager? _dailyManager;
    private readonly IProfileManager? _profileManager;
    private readonly AppSettings? _settings;
    // After a cleared daily board the next board is the numbered level again; after a lost one, the same board.
    private bool _leaveDailyOnNext;

    private bool _blockPlaying;
    private Subscription? _unblockTimer;

    public GameController(
        IInputController inputController,
        IPrefsService prefsService,
        ILevelController levelController,
        ITimeController timeController,
        IAudioManager audioManager,
        EngineClock clock,
        ILogger<GameController> log,
        ISocialManager? socialManager = null,
        IAnalyticsManager? analyticsManager = null,
        IGameManager? gameManager = null,
        AttemptSeeds? attemptSeeds = null,
        ReplayRecorder? replayRecorder = null,
        ReplayPlayer? replayPlayer = null,
        DailyManager? dailyManager = null,
        IProfileManager? profileManager = null,
        AppSettings? settings = null)
        : base(prefsService)
    {
        _dailyManager = dailyManager;
        _profileManager = profileManager;
        _settings = settings;
        _attemptSeeds = attemptSeeds;
        _replayRecorder = replayRecorder;
        _replayPlayer = replayPlayer;
        _inputController = inputController;
        _levelController = levelController;
        _timeController = timeController;
        _audioManager = audioManager;
        _clock = clock;
        _log = log;
        _socialManager = socialManager;
        _analyticsManager = analyticsManager;
        _gameManager = gameManager;
    }

    protected override string RepoKey => SavedKeys.Game;

    public ObservableValue<bool> IsPlaying { get; } = new(false);
    public ObservableValue<int> Score { get; } = new(0);
    public EventStream<bool> OnComplete { get; } = new();
    public DateOnly? Daily { get; private set; }

    public void Initialize()
    {
        Load();
        if (_replayPlayer is { } replay)
        {
            // The replay's own store starts empty and is never written; only the board to play comes from the file.
            _repository.Level = replay.Level;
            _repository.CityPlayed = true;
            replay.OnRestart(RestartLevel);
            Daily = replay.Daily;
        }
        else Daily = _settings?.Daily is { } asked && Playable(asked) ? asked : null;
        Score.Value = _repository.Score;
        // Both listenings live as long as this controller, which lives as long as the scene.
        _inputController.OnTapStart.Subscribe(OnTapStart);
        OnComplete.Subscribe(OnLevelEnd);
        NextLevel();
    }

    public void NextLevel()
    {
        if (_leaveDailyOnNext) Daily = null;
        LoadBoard();
    }

    public void RestartLevel() => LoadBoard();

    public void StartDaily(DateOnly day)
    {
        if (IsPlaying.Value || !Playable(day)) return;
        Daily = day;
        LoadBoard();
    }

    // Only the boards from the first one up to tomorrow (UTC) are played; a replay plays whatever it recorded.
    private bool Playable(DateOnly day)
    {
        if (DailyBoard.Refusal(day, _dailyManager?.Today ?? DailyBoard.Today()) is not { } refusal) return true;
        _log.LogWarning("{Refusal}", refusal);
        return false;
    }

    public void LeaveDaily()
    {
        if (IsPlaying.Value || Daily is null) return;
        Daily = null;
        LoadBoard();
    }

    private void LoadBoard()
    {
        _leaveDailyOnNext = false;
        if (Daily is { } day)
        {
            // A daily board never opens the city and leaves the saved level where it is.
            BeginAttempt(day);
            _levelController.InitDaily(day);
        }
        else
        {
            CheckForCity();
            BeginAttempt(null);
            _levelController.InitLevel(_repository.Level);
        }
        UnblockPlaying();
    }

    /// <summary>
    /// A board is about to be asked for: the attempt on it starts here, with its own seed. The recorder notes the
    /// moment; a replay puts the loop back to the moment it recorded.
    /// </summary>
    private void BeginAttempt(DateOnly? daily)
    {
        ulong seed;
        var overBoard = _levelController.Level.Value is { IsDestroyed: false };
        if (_replayPlayer is { } replay)
        {
            seed = replay.Replay.Seed;
            if (replay.IsAttemptRequest(overBoard))
            {
                replay.Begin();
                _blockPlaying = replay.Replay.StartsBlocked;
            }
        }
        else if (daily is { } day) seed = DailyBoard.SeedOf(day);
        else seed = _attemptSeeds?.Next() ?? RandomSource.DrawSeed();
        _levelController.NextSeed = seed;
        _inputController.ForgetGesture();
        _replayRecorder?.Begin(daily?.Day ?? _repository.Level, daily is { } d ? DailyBoard.Text(d) : "", seed, _blockPlaying, overBoard,
            _profileManager?.Coins.Value ?? 0, _repository.Score);
    }

    public void QuitLevel()
    {
        if (!IsPlaying.Value) return;
        _timeController.ResetTimeScale();
        IsPlaying.Value = false;
        // A level given up is a level not completed, for the level-end report as for the score.
        _analyticsManager?.LevelComplete(_repository.Level, _levelController.Score.Value, false);
        NextLevel();
    }

    private void OnTapStart()
    {
        if (IsPlaying.Value || _blockPlaying) return;
        IsPlaying.Value = true;
        if (Daily is null) _analyticsManager?.LevelStart(_repository.Level);
    }

    private void OnLevelEnd(bool success)
    {
        // A level ends once. A second report for the same level (or one before play began) would otherwise
        // advance the saved level and add the score twice.
        if (!IsPlaying.Value)
        {
            _log.LogWarning("A level end was reported while no level is being played; it is ignored");
            return;
        }

        _timeController.ResetTimeScale();
        IsPlaying.Value = false;
        _blockPlaying = true;
        // An unblock still pending from the level's own start must not reopen play under the end panel.
        _unblockTimer?.Dispose();
        _unblockTimer = null;

        var playedLevel = _repository.Level;
        var levelScore = _levelController.Score.Value;
        var levelCoins = _levelController.Coins.Value;
        var template = _levelController.Level.Value?.SceneObject.Name ?? "";
        _replayPlayer?.Finish(success, levelScore, levelCoins);
        if (Daily is { } day)
        {
            EndDaily(day, success, levelScore, levelCoins);
            _replayRecorder?.End(success, levelScore, levelCoins, template);
            return;
        }
        if (success)
        {
            _repository.Level = _repository.Level.SaturatingAdd(1);
            _repository.Score = _repository.Score.SaturatingAdd(levelScore);
            Save();
        }
        // Progress is saved before anything that only keeps extras (the replay, the scores, analytics) runs, so
        // none of them can cost the player a cleared level.
        _replayRecorder?.End(success, levelScore, levelCoins, template);
        if (success) _audioManager.PlayLevelPass();
        else _audioManager.PlayLose();

        Score.Value = _repository.Score;
        _socialManager?.ReportScore(_repository.Score);
        _analyticsManager?.LevelComplete(playedLevel, levelScore, success);
    }

    /// <summary>A daily board's end: its own record, coins on the day's first clear, its own leaderboard.</summary>
    private void EndDaily(DateOnly day, bool success, int levelScore, int levelCoins)
    {
        var paid = _dailyManager?.AttemptEnded(day, success, levelScore, levelCoins) ?? 0;
        if (paid > 0 && _profileManager is { } profile) profile.Coins.Value = profile.Coins.Value.SaturatingAdd(paid);
        if (success)
        {
            _socialManager?.ReportScore(levelScore, DailyBoard.LeaderboardId(day));
            _audioManager.PlayLevelPass();
            _leaveDailyOnNext = true;
        }
        else _audioManager.PlayLose();
    }

    private void CheckForCity()
    {
        if (_repository.CityPlayed || _repository.Level < CityLevel) return;
        // The flag says the city was opened; without a scene switcher nothing opens, so nothing is marked.
        if (_gameManager is null) return;
        _gameManager.OpenCity();
        _repository.CityPlayed = true;
        Save();
    }

    private void UnblockPlaying()
    {
        _unblockTimer?.Dispose();
        _unblockTimer = _clock.SecondsTimer(UnblockDelay, Unblock);
    }

    private void Unblock()
    {
        _blockPlaying = false;
        _unblockTimer = null;
    }

    /// <summary>Leaving the game scene ends the attempt on its board unfinished: it is not kept.</summary>
    public void Dispose() => _replayRecorder?.Abandon();
}
