using System.Globalization;
using R3;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The level bar: score, the current and next level numbers, and the progress bar in the level's colour.</summary>
public sealed class LevelPanel : BasePanel
{
    internal Label _scoreText = null!;
    internal Label _currentLevel = null!;
    internal Label _nextLevel = null!;
    internal Image _progressBg = null!;
    internal Image _levelProgress = null!;

    [Inject] private ILevelController _levelController = null!;

    protected override void Start()
    {
        _levelController.Score.Subscribe(score => _scoreText.Text = score.FormatWithCommas()).AddTo(this);
        _levelController.Progress.Subscribe(progress => _levelProgress.FillAmount = progress).AddTo(this);
        AddDisposable(_levelController.Level.SkipNull().Subscribe(ShowLevel));
    }

    public const string DailyGoalText = "\u2605";
    public const int DailyMonthSize = 24;

    public static string DailyBadgeText(DateOnly day) => string.Create(CultureInfo.InvariantCulture,
        $"{day.Day}\n<size={DailyMonthSize}>{day.ToString("MMM", CultureInfo.InvariantCulture).ToUpperInvariant()}</size>");

    private void ShowLevel(Level level)
    {
        // The background is authored see-through; only its hue follows the level.
        _progressBg.Color = level.Color.SetAlpha(_progressBg.Color.A);
        _levelProgress.Color = level.Color;
        // A daily board shows its date (the day over its month) where the levels show their number, and a star, the
        // day's board cleared, where they show the next one.
        if (level.Daily is { } day)
        {
            _currentLevel.Text = DailyBadgeText(day);
            _nextLevel.Text = DailyGoalText;
            return;
        }
        _currentLevel.Text = level.Number.ToString(CultureInfo.InvariantCulture);
        _nextLevel.Text = (level.Number + 1).ToString(CultureInfo.InvariantCulture);
    }
}
