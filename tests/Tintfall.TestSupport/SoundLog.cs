using Tintfall.Engine;

namespace Tintfall.Testing;

/// <summary>An audio output with no device that notes what the game asked of it.</summary>
public sealed class SoundLog : IAudioOutput
{
    public bool Muted { get; set; }
    /// <summary>Clips played while not muted, in order.</summary>
    public List<(AudioClip Clip, float Volume)> History { get; } = new();
    public int Played => History.Count;
    /// <summary>The loop that would be playing.</summary>
    public MusicLoop? Music { get; private set; }
    public int Ducks { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Muted) History.Add((clip, volume));
    }

    public void PrepareMusic(MusicLoop loop) { }
    public void PlayMusic(MusicLoop? loop) => Music = loop;
    public void DuckMusic() => Ducks++;
}

/// <summary>Haptics with no motor that count the pulses given while enabled.</summary>
public sealed class PulseLog : IHaptics
{
    public bool Enabled { get; set; } = true;
    public int LightImpacts { get; private set; }
    public int Successes { get; private set; }
    public void LightImpact() { if (Enabled) LightImpacts++; }
    public void Success() { if (Enabled) Successes++; }
}
