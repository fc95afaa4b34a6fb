using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

public sealed class LevelCompletedPanel : BasePanel
{
    internal Label _levelText = null!;
    internal Button _nextButton = null!;

    [Inject] private ILevelController _levelController = null!;

    protected override Button? CardMainButton => _nextButton;

    public EventStream OnNext { get; } = new();

    /// <summary>The label's text for a level number: the first line large, the second at the label's own size.</summary>
    public static string LevelText(int levelNumber) =>
        string.Format(CultureInfo.InvariantCulture, "<size=120>LEVEL {0}</size>\nCOMPLETED", levelNumber);

    protected override void Start()
    {
        _levelController.LevelNumber.Subscribe(n => _levelText.Text = LevelText(n)).AddTo(this);
        _nextButton.OnClick.Subscribe(OnNext.Fire).AddTo(this);
    }
}
