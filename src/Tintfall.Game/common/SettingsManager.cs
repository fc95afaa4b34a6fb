using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Keeps the sound, music and haptic settings live: every change is saved at once, and the haptic setting
/// switches the platform's haptics on or off. The sound service follows <see cref="Sound"/> and
/// <see cref="Music"/> itself. Music has its own key, so the settings record keeps its shape.
/// </summary>
public sealed class SettingsManager(IPrefsService prefsService, IHaptics haptics)
    : ManagerWithRepository<SettingsRepository>(prefsService), ISettingsManager
{
    /// <summary>The settings' own name for their key; the game reads and writes it through <see cref="SavedKeys.Settings"/>.</summary>
    public const string LoadKey = SavedKeys.Settings;

    private readonly IHaptics _haptics = haptics;

    public ObservableValue<bool> Haptic { get; } = new(false);
    public ObservableValue<bool> Sound { get; } = new(false);
    public ObservableValue<bool> ColorMarks { get; } = new(false);
    public ObservableValue<bool> Music { get; } = new(true);
    public ObservableValue<bool> FullQuality { get; } = new(false);

    protected override string RepoKey => SavedKeys.Settings;

    public void Initialize()
    {
        Load();
        Haptic.Value = _repository.Haptic;
        Sound.Value = _repository.Sound;
        // Music is on until the player turns it off.
        Music.Value = !_prefsService.HasKey(SavedKeys.Music) || _prefsService.LoadBool(SavedKeys.Music);
        // Each listener gets the current value at once: the record is written and the haptics flag set
        // from the saved setting before any haptic call can come.
        Haptic.Subscribe(HapticChange);
        Sound.Subscribe(SoundChange);
        Music.Subscribe(on => _prefsService.Save(SavedKeys.Music, on));
        Haptic.Subscribe(on => _haptics.Enabled = on);
        ColorMarks.Value = _prefsService.LoadBool(SavedKeys.ColorMarks);
        ColorMarks.Subscribe(on => _prefsService.Save(SavedKeys.ColorMarks, on));
        FullQuality.Value = _prefsService.LoadBool(SavedKeys.FullQuality);
        FullQuality.Subscribe(on => _prefsService.Save(SavedKeys.FullQuality, on));
    }

    public void ResetDefaults()
    {
        Haptic.Value = true;
        Sound.Value = true;
        Music.Value = true;
    }

    private void HapticChange(bool haptic)
    {
        _repository.Haptic = haptic;
        Save();
    }

    private void SoundChange(bool sound)
    {
        _repository.Sound = sound;
        Save();
    }
}
