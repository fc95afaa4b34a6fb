using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The card that asks the player's name for the leaderboard: a text field that takes letters, digits and spaces
/// (1 to 16), Backspace to delete, Enter or OK to confirm. Asked the first time the leaderboard opens; later it
/// changes the name and can be closed without a change. Lives in the persistent scene like the leaderboard.
/// </summary>
public sealed class PlayerNameCard : Component, IUpdatable
{
    public const string TemplateName = "PlayerNameCard";
    public const string Title = "YOUR NAME";
    /// <summary>Blink period of the caret, in real seconds.</summary>
    public const float CaretPeriod = 1f;

    internal Label _fieldText = null!;
    internal Image _caret = null!;
    internal Button _okButton = null!;
    internal Button _closeButton = null!;
    internal Label _okText = null!;

    [Inject(Optional = true)] private IAudioManager? _audioManager;
    [Inject(Optional = true)] private IHaptics? _haptics;

    private Action<string>? _onConfirm;
    private Action? _onCancel;

    public static Template CreateTemplate() => new(TemplateName, PlayerNameCardLayout.Build);

    /// <summary>The text in the field now.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The name OK would save, or null while the field holds no valid name.</summary>
    public string? ChosenName => PlayerNames.Clean(Text);

    /// <summary>Opens the card with the suggestion in the field; <paramref name="onCancel"/> null makes a name a must.</summary>
    internal void Ask(string suggestion, Action<string> onConfirm, Action? onCancel)
    {
        _onConfirm = onConfirm;
        _onCancel = onCancel;
        SetText(PlayerNames.Clean(suggestion) ?? "");
        _closeButton.SceneObject.SetActive(onCancel is not null);
        // Space types a space here, so the card stack must not take it (nor Enter, which this card reads itself).
        Scene.Host.Modals.Show(this, main: null, close: onCancel is null ? null : Cancel);
    }

    protected override void Start()
    {
        _okButton.OnClick.Subscribe(Confirm).AddTo(this);
        _closeButton.OnClick.Subscribe(Cancel).AddTo(this);
    }

    protected override void OnDestroy() => Scene.Host.Modals.Hide(this);

    public void Update()
    {
        // Only the card on top takes the keyboard.
        if (!ReferenceEquals(Scene.Host.Modals.Top, this)) return;
        var input = Input;
        var typed = input.TypedText;
        if (typed.Length > 0) SetText(Text + typed);
        if (input.GetKeyDown(Key.Backspace) && Text.Length > 0) SetText(Text[..^1]);
        if (input.GetKeyDown(Key.Enter)) Confirm();
        _caret.Enabled = Time.RealTimeSinceStart % CaretPeriod < CaretPeriod / 2;
    }

    private void SetText(string text)
    {
        // What the field shows is what may be typed: nothing outside the allowed characters, no more than 16,
        // no space first and no two in a row.
        var kept = new System.Text.StringBuilder(PlayerNames.MaxLength);
        foreach (var c in text)
        {
            if (!PlayerNames.IsAllowed(c) || kept.Length == PlayerNames.MaxLength) continue;
            if (c == ' ' && (kept.Length == 0 || kept[^1] == ' ')) continue;
            kept.Append(c);
        }
        Text = kept.ToString();
        _fieldText.Text = Text;
        _okButton.Interactable = ChosenName is not null;
        PlaceCaret();
    }

    /// <summary>Left edge of the text in the field, from the field's middle.</summary>
    internal const float TextLeft = -330f;

    private void PlaceCaret()
    {
        var rect = _caret.RectTransform;
        float width = Text.Length == 0 ? 0 : _fieldText.Layout.Width;
        rect.AnchoredPosition = new System.Numerics.Vector2(TextLeft + MathF.Min(width, 640) + 10, rect.AnchoredPosition.Y);
    }

    private void Confirm()
    {
        if (ChosenName is not { } name) return;
        Feedback();
        var done = _onConfirm;
        Close();
        done?.Invoke(name);
    }

    private void Cancel()
    {
        if (_onCancel is not { } cancel) return;
        Feedback();
        Close();
        cancel();
    }

    private void Close()
    {
        Scene.Host.Modals.Hide(this);
        if (!IsDestroyed) SceneObject.Destroy();
    }

    private void Feedback()
    {
        _audioManager?.PlayButton();
        _haptics?.LightImpact();
    }
}
