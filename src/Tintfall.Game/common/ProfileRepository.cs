namespace Tintfall;

/// <summary>The player's coin balance as saved.</summary>
public sealed class ProfileRepository
{
    public const string Key = "PROOOSDISFREE";

    public int Coins;
}
