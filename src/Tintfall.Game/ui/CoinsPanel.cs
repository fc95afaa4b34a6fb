using Tintfall.Engine;

namespace Tintfall;

/// <summary>The coin counter. The profile outlives the scene, so the listening is tied to this panel's object.</summary>
public sealed class CoinsPanel : BasePanel
{
    internal Label _coinsText = null!;

    [Inject] private IProfileManager _profileManager = null!;

    protected override void Start() =>
        _profileManager.Coins.Subscribe(coins => _coinsText.Text = coins.FormatWithCommas()).AddTo(this);
}
