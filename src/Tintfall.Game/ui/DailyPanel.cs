using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The daily card: the date of the day's board, the best score cleared on it, the days played in a row, and the
/// buttons to play it, to watch the day's best attempt again, and to go back to the levels from it.
/// </summary>
public sealed class DailyPanel : BasePanel
{
    internal Label _dateText = null!;
    internal Label _bestText = null!;
    internal Label _streakText = null!;
    internal Button _playButton = null!;
    internal Label _playText = null!;
    internal Button _watchButton = null!;
    internal Button _levelsButton = null!;
    internal Button _closeButton = null!;
    internal SceneObject _worldRow = null!;
    internal Label _worldText = null!;
    internal Button _watchTopButton = null!;
    private string? _worldTopAttempt;
    /// <summary>The card's frame: the card and its shadows, which shrink together when fewer buttons show.</summary>
    internal SceneObject _cardFrame = null!;
    private float _shrunk;

    [Inject] private IGameController _gameController = null!;
    // Optional, so that a screen built over stand-in services still stands; without a record the card shows nothing kept.
    [Inject(Optional = true)] private DailyManager? _dailyManager;
    [Inject(Optional = true)] private AppSettings? _settings;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;
    [Inject(Optional = true)] private ReplayViewer? _replayViewer;
    [Inject(Optional = true)] private OnlineGamesService? _online;

    public const string WatchTopText = "WATCH #1";

    /// <summary>The world's best of the day as the card shows it ("WORLD #1  1,234  ADA"), or empty when it shows none.</summary>
    public string WorldTopText => _worldRow.ActiveSelf ? _worldText.Text : "";

    public static string WorldTop(EntryView top) => "WORLD #1  " + top.Score.FormatWithCommas() + "  " + (PlayerNames.Clean(top.Name) ?? PlayerNames.Unnamed);

    protected override Button? CardMainButton => _playButton;
    protected override Button? CardCloseButton => _closeButton;

    /// <summary>The day the card is about: the daily board on screen, else the one asked for at start, else today's.</summary>
    public DateOnly Day => _gameController.Daily ?? (_settings?.Daily is { } asked && DailyBoard.IsOpen(asked, Today) ? asked : Today);

    private DateOnly Today => _dailyManager?.Today ?? DailyBoard.Today();

    public bool CanWatchBest => _replayViewer is { IsAvailable: true } && _dailyManager is { } daily && daily.HasBestReplay(Day);

    public static string DateText(DateOnly day) => day.ToString("ddd d MMM yyyy", CultureInfo.InvariantCulture).ToUpperInvariant();

    public static string StreakText(int days) => days == 1 ? "1 DAY" : days.FormatWithCommas() + " DAYS";

    /// <summary>Room the card gains at the top, against a score server, for the world's best under the figures.</summary>
    private const float WorldRowRoom = 80f;

    protected override void Start()
    {
        if (_online is not null) Grow(WorldRowRoom);
        _playButton.OnClick.Subscribe(Play).AddTo(this);
        _watchButton.OnClick.Subscribe(WatchBest).AddTo(this);
        _watchTopButton.OnClick.Subscribe(WatchWorldTop).AddTo(this);
        _levelsButton.OnClick.Subscribe(BackToLevels).AddTo(this);
        _closeButton.OnClick.Subscribe(() =>
        {
            Feedback();
            SetVisible(false);
        }).AddTo(this);
    }

    public override void SetVisible(bool visible)
    {
        if (visible) Refresh();
        base.SetVisible(visible);
    }

    /// <summary>Shows what is known of the day now: best, streak, and which buttons apply.</summary>
    public void Refresh()
    {
        var day = Day;
        _dateText.Text = DateText(day);
        var cleared = _dailyManager?.ClearedOn(day) ?? false;
        _bestText.Text = cleared ? _dailyManager!.BestOf(day).FormatWithCommas() : "-";
        _streakText.Text = StreakText(_dailyManager?.Streak.Value ?? 0);
        bool onDaily = _gameController.Daily == day;
        _playText.Text = onDaily ? "PLAY" : "PLAY TODAY";
        // A clock set before the first board leaves nothing to play.
        _playButton.Interactable = DailyBoard.IsOpen(day, Today);
        bool watch = CanWatchBest, levels = _gameController.Daily is not null;
        _watchButton.SceneObject.SetActive(watch);
        _levelsButton.SceneObject.SetActive(levels);
        FitRows(watch, levels);
        LoadWorldTop(day);
    }

    private void LoadWorldTop(DateOnly day)
    {
        _worldRow.SetActive(false);
        _worldTopAttempt = null;
        _online?.LoadWorldTop(DailyBoard.LeaderboardId(day), top =>
        {
            if (IsDestroyed || top is null || Day != day) return;
            _worldText.Text = WorldTop(top);
            _worldTopAttempt = top.AttemptId;
            _watchTopButton.SceneObject.SetActive(top.AttemptId is not null && _replayViewer is { IsAvailable: true });
            _worldRow.SetActive(true);
        });
    }

    private void WatchWorldTop()
    {
        Feedback();
        if (_worldTopAttempt is not { } id || _online is null) return;
        _online.LoadReplay(id, replay =>
        {
            if (replay is not null) _replayViewer?.Watch(replay);
        });
    }

    // The buttons under PLAY come and go; the card keeps its top where it is and ends under the last one shown,
    // so a first visit shows no empty half card.
    private void FitRows(bool watch, bool levels)
    {
        const float RowHeight = 120f, PlayAbove = 390f;
        int hidden = (watch ? 0 : 1) + (levels ? 0 : 1);
        float shrink = hidden * RowHeight - (hidden == 2 ? 50f : 0f);
        Move(_playButton.SceneObject, PlayAbove - shrink);
        Move(_watchButton.SceneObject, levels ? 190f : 190f - RowHeight);
        float change = shrink - _shrunk;
        if (change == 0) return;
        _shrunk = shrink;
        var frame = _cardFrame.GetComponent<RectTransform>()!;
        frame.SizeDelta -= new System.Numerics.Vector2(0, change);
        frame.AnchoredPosition += new System.Numerics.Vector2(0, change / 2);
        foreach (var part in _cardFrame.Children)
            if (part.GetComponent<RectTransform>() is { } rect) rect.SizeDelta -= new System.Numerics.Vector2(0, change);
    }

    // The card grows upwards: its bottom, and the buttons measured from it, stay where they are.
    private void Grow(float extra)
    {
        var frame = _cardFrame.GetComponent<RectTransform>()!;
        frame.SizeDelta += new System.Numerics.Vector2(0, extra);
        frame.AnchoredPosition += new System.Numerics.Vector2(0, extra / 2);
        foreach (var part in _cardFrame.Children)
            if (part.GetComponent<RectTransform>() is { } rect) rect.SizeDelta += new System.Numerics.Vector2(0, extra);
    }

    private static void Move(SceneObject button, float aboveBottom)
    {
        var rect = button.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = aboveBottom };
    }

    private void Play()
    {
        Feedback();
        var day = Day;
        if (_gameController.Daily != day) _gameController.StartDaily(day);
        SetVisible(false);
    }

    private void WatchBest()
    {
        Feedback();
        if (_dailyManager?.BestReplay(Day) is { } best) _replayViewer?.Watch(best);
    }

    private void BackToLevels()
    {
        Feedback();
        _gameController.LeaveDaily();
        SetVisible(false);
    }

    private void Feedback()
    {
        _audioManager.PlayButton();
        _haptics.LightImpact();
    }
}
