using Tintfall.Engine;

namespace Tintfall;

/// <summary>The teaching levels cleared so far, whose hints no longer show; saved under its own key.</summary>
public sealed class HintRepository
{
    /// <summary>The numbers of the templates whose lesson has been cleared, in the order they were cleared.</summary>
    public List<int> Cleared = new();
}

/// <summary>
/// Decides when a teaching level's hint shows: under the start prompt while its level waits to be played, until
/// the player has cleared that level once, and for a moment after each loss on it. The screen only shows it.
/// </summary>
public sealed class LevelHints : ControllerWithRepository<HintRepository>, ILevelHints, IDisposable
{
    /// <summary>How long the hint shows again after a loss.</summary>
    public const float AfterLossSeconds = 2f;

    private readonly ILevelController _levelController;
    private readonly IGameController _gameController;
    private readonly EngineClock _clock;
    private readonly List<Subscription> _subscriptions = new();
    private Subscription? _lossTimer;

    public LevelHints(ILevelController levelController, IGameController gameController, IPrefsService prefsService, EngineClock clock)
        : base(prefsService)
    {
        _levelController = levelController;
        _gameController = gameController;
        _clock = clock;
    }

    protected override string RepoKey => SavedKeys.LevelHints;

    public ObservableValue<string?> MenuHint { get; } = new(null);
    public ObservableValue<string?> LossHint { get; } = new(null);

    public void Initialize()
    {
        Load();
        _repository.Cleared ??= new List<int>();
        _subscriptions.Add(_levelController.Level.Subscribe(_ => ShowForMenu()));
        _subscriptions.Add(_gameController.OnComplete.Subscribe(OnLevelEnd));
    }

    private LevelHint? Current => _levelController.Level.Value is { IsDestroyed: false, Hint: { } hint } ? hint : null;

    private bool IsCleared(LevelHint hint) => _repository.Cleared.Contains(hint.Level);

    public bool IsLearnt(LevelHint hint) => IsCleared(hint);

    private void ShowForMenu()
    {
        HideLossHint();
        MenuHint.Value = Current is { } hint && !IsCleared(hint) ? hint.Text : null;
    }

    private void OnLevelEnd(bool success)
    {
        if (Current is not { } hint) return;
        if (success)
        {
            MenuHint.Value = null;
            if (IsCleared(hint)) return;
            _repository.Cleared.Add(hint.Level);
            Save();
            return;
        }
        if (IsCleared(hint)) return;
        LossHint.Value = hint.Text;
        _lossTimer?.Dispose();
        // Real time: the loss has already put the game's clock back to normal speed, but the card is read at the player's pace.
        _lossTimer = _clock.SecondsTimerNoTimeScale(AfterLossSeconds, HideLossHint);
    }

    private void HideLossHint()
    {
        _lossTimer?.Dispose();
        _lossTimer = null;
        LossHint.Value = null;
    }

    public void Dispose()
    {
        _lossTimer?.Dispose();
        foreach (var s in _subscriptions) s.Dispose();
    }
}
