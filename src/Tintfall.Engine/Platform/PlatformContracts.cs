namespace Tintfall.Engine;

/// <summary>A sound the game can play: mono float samples in -1..1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Plays one-shot clips over a music loop; a muted output plays no new clip.</summary>
public interface IAudioOutput
{
    bool Muted { get; set; }
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Starts making the loop in the background if this output can play it; nothing else.</summary>
    void PrepareMusic(MusicLoop loop);
    /// <summary>Crossfades to the loop; null fades the music out.</summary>
    void PlayMusic(MusicLoop? loop);
    /// <summary>Dips the music for a moment under a hit.</summary>
    void DuckMusic();
}

/// <summary>Short vibration pulses, all switched off by <see cref="Enabled"/>.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }
    void LightImpact();
    void Success();
}

/// <summary>The window or device screen, in pixels.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }
    /// <summary>The part of the screen not covered by notches or rounded corners, y up from the bottom.</summary>
    Rect SafeArea { get; }
    float Dpi { get; }
}

public interface IFrameRate
{
    int TargetFrameRate { get; set; }
}

public interface IUrlOpener
{
    /// <summary>Opens the address in the system browser; false if it could not be handed over.</summary>
    bool Open(string url);
}

public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>Measures text for layout; the desktop host answers from its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in the same units as <paramref name="fontSize"/> of one line of text.</summary>
    float MeasureWidth(string text, float fontSize);
}
