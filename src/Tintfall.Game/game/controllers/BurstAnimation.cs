using Tintfall.Engine;

namespace Tintfall;

/// <summary>The burst of a broken cube: debris, a flash ring and sparks, all in the cube's colour.</summary>
public sealed class BurstAnimation : GameAnimation
{
    public void Play(Color color)
    {
        if (_particle is not null) _particle.Color = color;
        foreach (var extra in _extras) extra.Color = color;
        Play();
    }
}
