using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Base of every screen panel: one way to show and hide. A panel with a panel group fades; one without is
/// simply switched on and off. A panel that names a main or a close button is a card that waits for an answer:
/// while shown it is on the host's <see cref="ModalCards"/>, so the keyboard and gamepad press its buttons and
/// swipes do not reach the ball under it.
/// </summary>
public abstract class BasePanel : Component
{
    public const float FadeDuration = 0.25f;

    internal PanelGroup? _panelGroup;
    /// <summary>A focus the keys move over the card's buttons and switches while it is on top; null for none.</summary>
    internal KeyFocus? _keyFocus;

    private Tween? _fade;

    /// <summary>Shown, or on its way in: the state the last <see cref="SetVisible"/> asked for.</summary>
    public bool IsShown => _panelGroup is { } group ? group.Interactable : IsActiveAndEnabled;

    /// <summary>The button Space, Enter and the gamepad's south button press while this card is on top.</summary>
    protected virtual Button? CardMainButton => null;

    /// <summary>The button Escape and the gamepad's east button press while this card is on top.</summary>
    protected virtual Button? CardCloseButton => null;

    public virtual void SetVisible(bool visible)
    {
        UpdateCard(visible);
        if (_panelGroup is null)
        {
            SceneObject.SetActive(visible);
            return;
        }
        // A panel on its way out must stop taking taps now, not when it has faded.
        _panelGroup.Interactable = visible;
        _panelGroup.BlocksRaycasts = visible;
        _fade?.Kill();
        // On real time: a panel opened over a paused level, where game time stands still, must still fade in.
        _fade = _panelGroup.FadeTo(visible ? 1f : 0f, FadeDuration).SetUnscaled();
    }

    protected override void OnDestroy()
    {
        if (SceneObject is not null) Scene.Host.Modals.Hide(this);
    }

    private void UpdateCard(bool visible)
    {
        var main = CardMainButton;
        var close = CardCloseButton;
        if (main is null && close is null) return;
        var cards = Scene.Host.Modals;
        if (!visible)
        {
            cards.Hide(this);
            _keyFocus?.Clear();
            return;
        }
        cards.Show(this, main is null ? null : () => main.Click(), close is null ? null : () => close.Click(),
            _keyFocus is { } focus ? focus.TakeCardKeys : null);
    }
}
