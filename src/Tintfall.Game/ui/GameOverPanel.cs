using Tintfall.Engine;

namespace Tintfall;

public sealed class GameOverPanel : BasePanel
{
    internal Button _nextButton = null!;

    public EventStream OnNext { get; } = new();

    protected override void Start() => _nextButton.OnClick.Subscribe(OnNext.Fire).AddTo(this);
}
