using Tintfall.Engine;

namespace Tintfall;

/// <summary>The burst of a broken cube, in the cube's colour.</summary>
public sealed class BurstAnimation : GameAnimation
{
    public void Play(Color color)
    {
        if (_particle is not null) _particle.Color = color;
        Play();
    }
}
