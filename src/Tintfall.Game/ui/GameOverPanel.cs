using Tintfall.Engine;

namespace Tintfall;

public sealed class GameOverPanel : BasePanel
{
    public const string WrongColourText = "WRONG COLOUR!";
    public const string SideHitText = "HIT THE SIDE!";
    /// <summary>What to do instead, under the reason of a loss that came from a slide below the gates.</summary>
    public const string SlideAdvice = "Slide only once the ball is above the gates";

    internal Button _nextButton = null!;
    internal Label? _reasonText;
    internal Label? _adviceText;

    protected override Button? CardMainButton => _nextButton;

    public EventStream OnNext { get; } = new();

    protected override void Start() => _nextButton.OnClick.Subscribe(OnNext.Fire).AddTo(this);

    /// <summary>
    /// Says why the level was lost: a cube of another colour, or the side of one met on a slide; and after a slide
    /// made below the gates (which keeps the ball's colour), how to change colour instead.
    /// </summary>
    public void ShowReason(bool sideHit, bool afterLowSlide)
    {
        if (_reasonText is { } reason) reason.Text = sideHit ? SideHitText : WrongColourText;
        if (_adviceText is { } advice)
        {
            var show = sideHit || afterLowSlide;
            advice.Text = show ? SlideAdvice : "";
            advice.SceneObject.SetActive(show);
        }
    }
}
