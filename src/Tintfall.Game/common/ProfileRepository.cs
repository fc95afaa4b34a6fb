namespace Tintfall;

/// <summary>The player's coin balance as saved.</summary>
public sealed class ProfileRepository : IRangeChecked
{
    /// <summary>The record's own name for its key; the game reads and writes it through <see cref="SavedKeys.Profile"/>.</summary>
    public const string Key = SavedKeys.Profile;

    public int Coins;

    /// <summary>A balance is never negative.</summary>
    public bool KeepInRange()
    {
        if (Coins >= 0) return false;
        Coins = 0;
        return true;
    }
}
