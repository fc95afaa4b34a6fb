namespace Tintfall;

/// <summary>
/// Every key the game writes in the preference store, named once. These are the keys the players' saved files
/// already carry, which is why some of them look scrambled: they were chosen long ago and the files hold them
/// as they are. Never change one (a renamed key reads as a fresh install and the player's progress is lost);
/// add a new key for a new value instead.
/// </summary>
public static class SavedKeys
{
    /// <summary>The coin balance, <see cref="ProfileRepository"/> as JSON.</summary>
    public const string Profile = "PROOOSDISFREE";

    /// <summary>Sound and haptics, <see cref="SettingsRepository"/> as JSON.</summary>
    public const string Settings = "BBSettPPwooooIng";

    /// <summary>Level, score and whether the city was opened, <see cref="GameRepository"/> as JSON.</summary>
    public const string Game = "GaPRRRReeppepSR";

    /// <summary>The city built so far, <see cref="CityRepository"/> as JSON.</summary>
    public const string City = "CiidasidaRepsty";

    /// <summary>The privacy policy accepted, a bool (the int 1).</summary>
    public const string PrivacyAccepted = "PrivacyAccepted";

    /// <summary>The colour-marks switch, a bool beside the settings record.</summary>
    public const string ColorMarks = "ColorMarks";

    /// <summary>The picture-quality switch (on: always full sharpness), a bool beside the settings record.</summary>
    public const string FullQuality = "FullQuality";

    /// <summary>The music switch, a bool beside the settings record (missing reads as on).</summary>
    public const string Music = "MusicOn";

    /// <summary>The teaching levels cleared so far, <see cref="HintRepository"/> as JSON.</summary>
    public const string LevelHints = "LevelHintsCleared";

    /// <summary>The daily boards played and the streak, <see cref="DailyRepository"/> as JSON.</summary>
    public const string Daily = "DailyRecord";

    private static readonly string[] All =
        [Profile, Settings, Game, City, PrivacyAccepted, ColorMarks, Music, LevelHints, Daily];

    /// <summary>Whether the key is one the game writes, in its own letter case.</summary>
    public static bool IsKnown(string key) => Array.IndexOf(All, key) >= 0;

    /// <summary>The game's own key that <paramref name="key"/> names in another letter case, or the key itself.</summary>
    public static string Canonical(string key)
    {
        foreach (var k in All)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return k;
        return key;
    }
}
