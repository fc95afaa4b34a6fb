namespace Tintfall.Engine;

/// <summary>A component that plays one-shot clips through the platform's audio output; muting it silences it.</summary>
public sealed class AudioSource : Component
{
    public bool Mute;
    public float Volume = 1f;

    /// <summary>Plays the clip once; overlapping calls mix and never cut each other off.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || Mute || IsDestroyed) return;
        Scene.Host.Platform.Audio.PlayOneShot(clip, volume * Volume);
    }
}
