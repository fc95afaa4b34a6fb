using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The big button the player holds to build. It grows while held, shows the paid share of the current object as
/// a filling bar and the coins it still needs, and over it the name of the object being built. A tap too short to
/// build says to hold; with no coins it is greyed, still showing the price, and a tap says why nothing happens. It
/// says so once the whole city is built.
/// </summary>
public sealed class BuildButton : Component
{
    public const float PressedScale = 1.15f;
    public const float ScaleTime = 0.1f;
    public const float FillTime = 0.2f;
    public const string BuildText = "BUILD";
    public const string CompleteText = "CITY COMPLETE";
    public const string HoldText = "HOLD TO BUILD";
    public const string NoCoinsText = "NO COINS YET";
    /// <summary>A press let go sooner than this built nothing a player could see: it was a tap.</summary>
    public const float TapTime = 0.3f;
    /// <summary>How long the caption says why a tap did nothing, in real seconds.</summary>
    public const float NoticeTime = 1.6f;
    public static readonly Color GreyedColor = new(0.62f, 0.65f, 0.7f);

    // Authored with the screen.
    internal Button _button = null!;
    internal Label _coinValue = null!;
    internal Image _progressImage = null!;
    internal Label? _caption;
    internal SceneObject? _coinsRow;
    internal Label? _objectName;
    internal SceneObject? _objectNameLine;

    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;

    /// <summary>True from the press of the button to its release.</summary>
    public ObservableValue<bool> IsDown { get; } = new(false);

    /// <summary>Where the button is on screen, in pixels (y up).</summary>
    public Rect ScreenRect => _button.RectTransform.ScreenRect;

    public bool IsComplete { get; private set; }

    /// <summary>Whether there are coins to build with; without, the button is greyed.</summary>
    public bool IsAffordable { get; private set; } = true;

    /// <summary>What the caption says now.</summary>
    public string Caption => _caption?.Text ?? "";

    private Color _liveColor;
    private Image? _base;
    private Color _liveBase;
    private double _downAt;
    private Subscription? _notice;

    protected override void Awake()
    {
        // The button grows by its own tween while held, so the toolkit's squash is switched off.
        _button.PressedScale = 1f;
        _button.OnPointerDown.Subscribe(() => Press(true)).AddTo(this);
        _button.OnPointerUp.Subscribe(() => Press(false)).AddTo(this);
        _liveColor = _button.Image?.Color ?? Color.White;
        _base = SceneObject.FindChild("Base")?.GetComponent<Image>();
        _liveBase = _base?.Color ?? Color.White;
    }

    protected override void OnDestroy() => _notice?.Dispose();

    /// <summary>The name of the object being built, shown over the button; null hides it.</summary>
    public void SetObjectName(string? name)
    {
        if (_objectName is not null) _objectName.Text = name?.ToUpperInvariant() ?? "";
        (_objectNameLine ?? _objectName?.SceneObject)?.SetActive(name is not null && !IsComplete);
    }

    /// <summary>With no coins the button is greyed, its price still shown.</summary>
    public void SetAffordable(bool affordable)
    {
        IsAffordable = affordable;
        var live = affordable || IsComplete;
        if (_button.Image is { } image) image.Color = live ? _liveColor : GreyedColor;
        if (_base is not null) _base.Color = live ? _liveBase : GreyedColor.Scale(0.72f);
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
        _notice?.Dispose();
        if (_caption is not null) _caption.Text = complete ? CompleteText : BuildText;
        _coinsRow?.SetActive(!complete);
        if (complete) (_objectNameLine ?? _objectName?.SceneObject)?.SetActive(false);
        SetAffordable(IsAffordable);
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
        var now = Time.RealTimeSinceStart;
        if (down) _downAt = now;
        // Let go at once, or pressed with nothing to pay: the caption says why nothing was built.
        else if (!IsComplete && (!IsAffordable || now - _downAt < TapTime)) Notice(IsAffordable ? HoldText : NoCoinsText);
        _audioManager.PlayButton();
        _haptics.LightImpact();
        var rect = _button.RectTransform;
        Scene.Tweens.Kill(rect);
        rect.ScaleTo(down ? PressedScale : 1f, ScaleTime);
        IsDown.Value = down;
    }

    private void Notice(string text)
    {
        if (_caption is null) return;
        _caption.Text = text;
        _notice?.Dispose();
        _notice = Scene.Host.Clock.SecondsTimerNoTimeScale(NoticeTime, () =>
        {
            if (!IsComplete && _caption is { IsDestroyed: false }) _caption.Text = BuildText;
        });
    }
}
