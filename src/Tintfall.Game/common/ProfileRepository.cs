namespace Tintfall;

/// <summary>The player's coin balance as saved.</summary>
public sealed class ProfileRepository : IRangeChecked
{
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
