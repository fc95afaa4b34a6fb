using Microsoft.Extensions.Logging;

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

/// <summary>
/// The platform the engine runs on. Its defaults are the headless platform (no sound device, no haptics, a fixed
/// 1080 × 1920 screen, links noted rather than opened, a clipboard in memory, text measured by an estimate): the
/// one that --headless runs, autoplay measurements, replays checked off screen and the tests all run on. The
/// desktop host replaces each with the real device.
/// </summary>
public sealed class Platform
{
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
    public IHaptics Haptics { get; set; } = new NoHaptics();
    public IScreen Screen { get; set; } = new FixedScreen(1080, 1920);
    public IFrameRate FrameRate { get; set; } = new FrameRateSetting();
    public IUrlOpener Urls { get; set; } = new NoUrlOpener();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public ITextMeasurer Text { get; set; } = new ApproximateTextMeasurer();
    public ILoggerFactory LoggerFactory { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance;
}

/// <summary>Plays into nothing: the output of a machine without sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool Muted { get; set; }
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void PrepareMusic(MusicLoop loop) { }
    public void PlayMusic(MusicLoop? loop) { }
    public void DuckMusic() { }
}

public sealed class NoHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public void LightImpact() { }
    public void Success() { }
}

public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public float Dpi { get; set; } = 96;
}

public sealed class FrameRateSetting : IFrameRate
{
    public int TargetFrameRate { get; set; } = -1;
}

public sealed class NoUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>The headless platform's clipboard: the text is kept and read back, nothing leaves the process.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize) => text.Length * fontSize * 0.55f;
}
