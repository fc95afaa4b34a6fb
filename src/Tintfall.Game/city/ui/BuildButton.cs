using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The big button the player holds to build. It grows while held, shows the paid share of the current object as
/// a filling bar and the coins it still needs, and says so once the whole city is built.
/// </summary>
public sealed class BuildButton : Component
{
    public const float PressedScale = 1.15f;
    public const float ScaleTime = 0.1f;
    public const float FillTime = 0.2f;
    public const string BuildText = "BUILD";
    public const string CompleteText = "CITY COMPLETE";

    // Authored with the screen.
    internal Button _button = null!;
    internal Label _coinValue = null!;
    internal Image _progressImage = null!;
    internal Label? _caption;
    internal SceneObject? _coinsRow;

    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;

    /// <summary>True from the press of the button to its release.</summary>
    public ObservableValue<bool> IsDown { get; } = new(false);

    /// <summary>Where the button is on screen, in pixels (y up).</summary>
    public Rect ScreenRect => _button.RectTransform.ScreenRect;

    public bool IsComplete { get; private set; }

    protected override void Awake()
    {
        // The button grows by its own tween while held, so the toolkit's squash is switched off.
        _button.PressedScale = 1f;
        _button.OnPointerDown.Subscribe(() => Press(true)).AddTo(this);
        _button.OnPointerUp.Subscribe(() => Press(false)).AddTo(this);
    }

    public void SetProgress(float progress)
    {
        Scene.Tweens.Kill(_progressImage);
        if (progress.Approximately(0f)) _progressImage.FillAmount = 0f;
        else _progressImage.FillTo(progress, FillTime);
    }

    public void SetCoins(int coins) => _coinValue.Text = coins.FormatWithCommas();

    /// <summary>Once everything is built the button says so and no longer takes presses.</summary>
    public void SetComplete(bool complete)
    {
        IsComplete = complete;
        if (_caption is not null) _caption.Text = complete ? CompleteText : BuildText;
        _coinsRow?.SetActive(!complete);
        _button.Interactable = !complete;
        if (complete) IsDown.Value = false;
    }

    /// <summary>Held from the keys or the gamepad: the same as a finger on the button, while it takes presses.</summary>
    public void Hold(bool down)
    {
        if (down == IsDown.Value || (down && (!_button.Interactable || !_button.IsActiveAndEnabled))) return;
        Press(down);
    }

    private void Press(bool down)
    {
        _audioManager.PlayButton();
        _haptics.LightImpact();
        var rect = _button.RectTransform;
        Scene.Tweens.Kill(rect);
        rect.ScaleTo(down ? PressedScale : 1f, ScaleTime);
        IsDown.Value = down;
    }
}
