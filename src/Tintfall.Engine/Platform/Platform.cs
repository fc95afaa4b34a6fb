using Microsoft.Extensions.Logging;

namespace Tintfall.Engine;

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
