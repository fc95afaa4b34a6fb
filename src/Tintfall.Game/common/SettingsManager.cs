using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Keeps the sound and haptic settings live: every change is saved at once, and the haptic setting switches
/// the platform's haptics on or off. The sound service follows <see cref="Sound"/> itself.
/// </summary>
public sealed class SettingsManager(IPrefsService prefsService, IHaptics haptics)
    : ManagerWithRepository<SettingsRepository>(prefsService), ISettingsManager
{
    public const string LoadKey = "BBSettPPwooooIng";
    /// <summary>The colour-marks switch, saved on its own (as the int 1 while on) beside the settings record.</summary>
    public const string ColorMarksKey = "ColorMarks";

    private readonly IHaptics _haptics = haptics;

    public ObservableValue<bool> Haptic { get; } = new(false);
    public ObservableValue<bool> Sound { get; } = new(false);
    public ObservableValue<bool> ColorMarks { get; } = new(false);

    protected override string RepoKey => LoadKey;

    public void Initialize()
    {
        Load();
        Haptic.Value = _repository.Haptic;
        Sound.Value = _repository.Sound;
        // Each listener gets the current value at once: the record is written and the haptics flag set
        // from the saved setting before any haptic call can come.
        Haptic.Subscribe(HapticChange);
        Sound.Subscribe(SoundChange);
        Haptic.Subscribe(on => _haptics.Enabled = on);
        ColorMarks.Value = _prefsService.LoadBool(ColorMarksKey);
        // Written when switched, not when read back, so a player who never touches it has no key at all.
        var loaded = true;
        ColorMarks.Subscribe(on =>
        {
            if (loaded) loaded = false;
            else _prefsService.Save(ColorMarksKey, on);
        });
    }

    public void ResetDefaults()
    {
        Haptic.Value = true;
        Sound.Value = true;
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
