using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Base of every screen panel: one way to show and hide. A panel with a panel group fades; one without is
/// simply switched on and off.
/// </summary>
public abstract class BasePanel : Component
{
    public const float FadeDuration = 0.25f;

    internal PanelGroup? _panelGroup;

    private Tween? _fade;

    /// <summary>Shown, or on its way in: the state the last <see cref="SetVisible"/> asked for.</summary>
    public bool IsShown => _panelGroup is { } group ? group.Interactable : IsActiveAndEnabled;

    public virtual void SetVisible(bool visible)
    {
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
}
