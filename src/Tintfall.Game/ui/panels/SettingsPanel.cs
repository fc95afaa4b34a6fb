using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Sound, music, haptics, colour-marks and picture-quality switches and the privacy link. The switches start at the saved
/// settings; each change is applied before its click feedback, so turning sound on is heard and turning haptics off is
/// not felt. Music plays only with sound on, and its switch shows it.
/// </summary>
public sealed class SettingsPanel : BasePanel
{
    internal UiToggle? _hapticToggle;
    internal UiToggle? _soundToggle;
    internal UiToggle? _colorMarksToggle;
    internal UiToggle? _musicToggle;
    internal UiToggle? _qualityToggle;
    internal Button? _privacyButton;
    internal Button? _closeButton;
    /// <summary>Kept for layouts that have one; there are no purchases to restore, so nothing wires it.</summary>
    internal Button? _restoreButton;

    [Inject] private IWebManager _webManager = null!;
    [Inject] private ISettingsManager _settingsManager = null!;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;

    protected override Button? CardCloseButton => _closeButton;

    protected override void Start()
    {
        // Set before listening, so showing the saved values changes nothing and makes no sound.
        var haptic = _hapticToggle?.Toggle;
        var sound = _soundToggle?.Toggle;
        var music = _musicToggle?.Toggle;
        if (haptic is not null) haptic.IsOn = _settingsManager.Haptic.Value;
        if (sound is not null) sound.IsOn = _settingsManager.Sound.Value;
        var marks = _colorMarksToggle?.Toggle;
        if (marks is not null) marks.IsOn = _settingsManager.ColorMarks.Value;
        if (music is not null) music.IsOn = _settingsManager.Music.Value;
        var quality = _qualityToggle?.Toggle;
        if (quality is not null) quality.IsOn = _settingsManager.FullQuality.Value;

        haptic?.OnValueChanged.Subscribe(on =>
        {
            _settingsManager.Haptic.Value = on;
            Feedback();
        }).AddTo(this);
        sound?.OnValueChanged.Subscribe(on =>
        {
            _settingsManager.Sound.Value = on;
            Feedback();
        }).AddTo(this);
        music?.OnValueChanged.Subscribe(on =>
        {
            _settingsManager.Music.Value = on;
            Feedback();
        }).AddTo(this);
        marks?.OnValueChanged.Subscribe(on =>
        {
            _settingsManager.ColorMarks.Value = on;
            Feedback();
        }).AddTo(this);
        quality?.OnValueChanged.Subscribe(on =>
        {
            _settingsManager.FullQuality.Value = on;
            Feedback();
        }).AddTo(this);
        // Without sound no music plays: the music switch shows off and greyed until sound is back, and then its own setting.
        _settingsManager.Sound.Subscribe(_ => ShowMusic()).AddTo(this);
        _privacyButton?.OnClick.Subscribe(() =>
        {
            Feedback();
            _webManager.OpenPrivacy();
        }).AddTo(this);
        _closeButton?.OnClick.Subscribe(() =>
        {
            Feedback();
            SetVisible(false);
        }).AddTo(this);
    }

    private void ShowMusic()
    {
        if (_musicToggle?.Toggle is not { } music) return;
        var sound = _settingsManager.Sound.Value;
        music.SetIsOnWithoutNotify(sound && _settingsManager.Music.Value);
        _musicToggle.OnValueChange(music.IsOn);
        music.Interactable = sound;
    }

    private void Feedback()
    {
        _audioManager.PlayButton();
        _haptics.LightImpact();
    }
}
