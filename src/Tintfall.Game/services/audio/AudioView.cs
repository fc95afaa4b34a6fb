using Tintfall.Engine;

namespace Tintfall;

/// <summary>The object that carries the game's one audio source.</summary>
public static class AudioView
{
    public static Template CreateTemplate() => new(AudioManager.ViewPath, root => root.AddComponent<AudioSource>());
}
