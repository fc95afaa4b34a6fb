namespace Tintfall.Desktop;

/// <summary>Opening a replay file from the command line, and playing one through.</summary>
public static class ReplayFiles
{
    /// <summary>The replay in the file, or null after one sentence on stderr saying why it cannot be played.</summary>
    public static Replay? Open(string path)
    {
        try
        {
            return ReplayCodec.ReadFile(path);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine("The replay cannot be played: " + e.Message);
            return null;
        }
    }
}
