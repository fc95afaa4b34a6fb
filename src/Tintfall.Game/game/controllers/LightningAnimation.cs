namespace Tintfall;

/// <summary>A lightning strike on a cube.</summary>
public sealed class LightningAnimation : GameAnimation
{
}
