namespace Tintfall;

/// <summary>The coins flying out of a broken coin cube.</summary>
public sealed class CoinAnimation : GameAnimation
{
}
