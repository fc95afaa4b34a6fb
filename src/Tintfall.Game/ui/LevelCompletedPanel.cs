using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The card after a won level: its number, the score it made and the coins it earned. They are taken when the
/// level ends and kept until the card has gone, so the next level loading under the fading card changes nothing on it.
/// </summary>
public sealed class LevelCompletedPanel : BasePanel
{
    public const string ScoreCaption = "SCORE";
    public const string CoinsCaption = "COINS";

    internal Label _levelText = null!;
    internal Label? _scoreText;
    internal Label? _coinsText;
    internal Button _nextButton = null!;

    [Inject] private ILevelController _levelController = null!;
    [Inject] private IGameController _gameController = null!;

    public EventStream OnNext { get; } = new();

    protected override Button? CardMainButton => _nextButton;

    /// <summary>The label's text for a level number: the first line large, the second at the label's own size.</summary>
    public static string LevelText(int levelNumber) =>
        string.Format(CultureInfo.InvariantCulture, "<size=120>LEVEL {0}</size>\nCOMPLETED", levelNumber);

    /// <summary>The label's text after a daily board.</summary>
    public const string DailyText = "<size=120>DAILY</size>\nCOMPLETED";

    protected override void Start()
    {
        Fill();
        _gameController.OnComplete.Subscribe(success =>
        {
            if (success) Fill();
        }).AddTo(this);
        _nextButton.OnClick.Subscribe(OnNext.Fire).AddTo(this);
    }

    private void Fill()
    {
        _levelText.Text = _levelController.Daily is null ? LevelText(_levelController.LevelNumber.Value) : DailyText;
        if (_scoreText is not null) _scoreText.Text = _levelController.Score.Value.FormatWithCommas();
        if (_coinsText is not null) _coinsText.Text = "+" + _levelController.Coins.Value.FormatWithCommas();
    }
}
