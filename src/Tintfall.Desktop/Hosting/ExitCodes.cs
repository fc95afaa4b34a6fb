namespace Tintfall.Desktop;

public static class ExitCodes
{
    public const int Success = 0;
    public const int Crashed = 1;
    public const int BadOptions = 2;
    public const int NoWindow = 3;
    /// <summary>Another copy of the game is running on the same data folder.</summary>
    public const int AlreadyRunning = 4;
    public const int DataFolderUnusable = 5;
    /// <summary>The demo player stopped completing levels.</summary>
    public const int AutoplayStuck = 6;
    /// <summary>The replay file cannot be played (unreadable, cut short, or from a newer version).</summary>
    public const int ReplayRefused = 7;
    /// <summary>The replay played out differently from the recorded attempt.</summary>
    public const int ReplayDiffers = 8;
    /// <summary>The measured levels leave the difficulty curve.</summary>
    public const int CurveOff = 9;
    public const int ScreenshotFailed = 10;
    // A signal that stopped the game: 128 + its number (see StopSignals).
}
