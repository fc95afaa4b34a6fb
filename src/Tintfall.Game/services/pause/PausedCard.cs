using Tintfall.Engine;

namespace Tintfall;

/// <summary>The PAUSED card: RESUME (also Space, Enter, Escape or P), SETTINGS and HOME. Lives in the persistent scene.</summary>
public sealed class PausedCard : Component
{
    public const string TemplateName = "PausedCard";
    public const string Title = "PAUSED";

    internal Button _resumeButton = null!;
    internal Button _settingsButton = null!;
    internal Button _homeButton = null!;

    [Inject] private IPauseManager _pauseManager = null!;
    [Inject(Optional = true)] private IAudioManager? _audioManager;
    [Inject(Optional = true)] private IHaptics? _haptics;

    public static Template CreateTemplate() => new(TemplateName, PausedCardLayout.Build);

    public Button ResumeButton => _resumeButton;
    public Button SettingsButton => _settingsButton;
    public Button HomeButton => _homeButton;

    // On the card stack from the moment it exists: Space and Enter press RESUME, and so does Escape, its way back.
    protected override void Awake() => PutOnTop();

    /// <summary>Back on top of the card stack, as when the settings shown over it close.</summary>
    internal KeyFocus? _keyFocus;

    internal void PutOnTop() => Scene.Host.Modals.Show(this, PressResume, PressResume, _keyFocus is { } focus ? focus.TakeCardKeys : null);

    /// <summary>Presses RESUME, as its keys do.</summary>
    internal void PressResume() => _resumeButton.Click();

    protected override void OnDestroy() => Scene.Host.Modals.Hide(this);

    protected override void Start()
    {
        _resumeButton.OnClick.Subscribe(() => Pressed(_pauseManager.Resume)).AddTo(this);
        _settingsButton.OnClick.Subscribe(() => Pressed(_pauseManager.OpenSettings)).AddTo(this);
        _homeButton.OnClick.Subscribe(() => Pressed(_pauseManager.GoHome)).AddTo(this);
    }

    private void Pressed(Action action)
    {
        _audioManager?.PlayButton();
        _haptics?.LightImpact();
        action();
    }
}
