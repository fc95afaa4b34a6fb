namespace Tintfall.Desktop;

public static class DataFolder
{
    /// <summary>Creates the folder; on failure returns the one line to tell the player instead of crashing later.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"Tintfall cannot use the data folder {path}: {e.Message}";
        }
    }
}
