/*
 * Relays clicks on its button through OnNext, on which GameView hides this card and restarts the
 * level.
 */
using Tintfall.Engine;

namespace Tintfall;

public sealed class GameOverPanel : BasePanel
{
    internal Button _nextButton = null!;

    protected override Button? CardMainButton => _nextButton;

    public EventStream OnNext { get; } = new();

    protected override void Start() => _nextButton.OnClick.Subscribe(OnNext.Fire).AddTo(this);
}
