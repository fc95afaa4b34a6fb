namespace Tintfall;

/// <summary>Flares over a finished city object.</summary>
public sealed class FlaresAnimation : GameAnimation
{
}
