using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Asks once for acceptance of the privacy policy: half a second after each scene start until the player
/// accepts, and never again after that.
/// </summary>
public sealed class PrivacyPanel : BasePanel
{
    public const float ShowDelay = 0.5f;
    private const string Key = SavedKeys.PrivacyAccepted;

    internal Button? _privacyButton;
    internal Button? _acceptButton;

    [Inject] private IPrefsService _prefsService = null!;
    [Inject] private IWebManager _webManager = null!;

    protected override Button? CardMainButton => _acceptButton;

    protected override void Start()
    {
        // Tied to the panel, so leaving the scene before it fires shows nothing.
        if (!_prefsService.LoadBool(Key))
            Scene.Host.Clock.SecondsTimer(ShowDelay, () => SetVisible(true)).AddTo(this);
        _privacyButton?.OnClick.Subscribe(_webManager.OpenPrivacy).AddTo(this);
        _acceptButton?.OnClick.Subscribe(Accept).AddTo(this);
    }

    private void Accept()
    {
        _prefsService.Save(Key, true);
        SetVisible(false);
    }
}
