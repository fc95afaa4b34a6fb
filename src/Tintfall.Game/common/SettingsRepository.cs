namespace Tintfall;

/// <summary>The player's settings as saved; both start on, so a missing record or property reads as on.</summary>
public sealed class SettingsRepository
{
    public bool Sound = true;
    public bool Haptic = true;
}
