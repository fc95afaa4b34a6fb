using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Shows a teaching level's hint: under the start prompt in the menu (the prompt steps up to make room), and on
/// the game-over card for a moment after a loss. What to show comes from <see cref="ILevelHints"/>.
/// </summary>
public sealed class HintLine : Component
{
    /// <summary>How far the start prompt steps up while a hint sits under it.</summary>
    public const float PromptLift = 72f;

    internal Label _menuText = null!;
    /// <summary>What shows and hides with the menu's hint (its pill); the label's own object when null.</summary>
    internal SceneObject? _menuLine;
    internal RectTransform? _prompt;
    internal Label? _lossText;

    // A screen shown without the game's controllers (a layout check) simply has no hints.
    [Inject(Optional = true)] private ILevelHints? _levelHints;

    private Vector2 _promptHome;

    protected override void Start()
    {
        if (_prompt is not null) _promptHome = _prompt.AnchoredPosition;
        if (_levelHints is null) return;
        _levelHints.MenuHint.Subscribe(text =>
        {
            Show(_menuText, text, _menuLine);
            if (_prompt is not null) _prompt.AnchoredPosition = _promptHome + new Vector2(0, text is null ? 0 : PromptLift);
        }).AddTo(this);
        if (_lossText is { } loss) _levelHints.LossHint.Subscribe(text => Show(loss, text)).AddTo(this);
    }

    private static void Show(Label label, string? text, SceneObject? holder = null)
    {
        label.Text = text ?? "";
        (holder ?? label.SceneObject).SetActive(text is not null);
    }
}
