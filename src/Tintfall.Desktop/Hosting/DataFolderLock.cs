namespace Tintfall.Desktop;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <see cref="FileName"/> in the folder, held for the
/// whole run. It is an advisory lock (flock on Linux and macOS, which .NET takes for a file opened without
/// sharing; a sharing lock on Windows), so the system lets go of it when the process ends in any way: a killed
/// game never blocks the next start, and the file itself may stay behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tintfall.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem, string? refusal = null)
    {
        _file = file;
        Problem = problem;
        Refusal = refusal;
    }

    /// <summary>
    /// The sentence for a lock path that holds something other than a lock file (a folder, a pipe, a socket, a
    /// link): such a start is refused as a second copy is, since no lock could be taken there; null otherwise.
    /// </summary>
    public string? Refusal { get; }

    /// <summary>
    /// Why no lock is held although no other copy holds one (the folder cannot hold the file, for one); null
    /// when the lock is held. Such a folder cannot be written either, so two copies on it cannot undo each other.
    /// </summary>
    public string? Problem { get; }

    public static string BusyMessage(string folder) =>
        $"Tintfall is already running on the data folder {folder}; close that copy first, or start this one with another --data-dir.";

    /// <summary>No lock, for a run that leaves the data folder alone.</summary>
    public static DataFolderLock NotNeeded() => new(null, null);

    /// <summary>Takes the folder's lock; null when another running copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var kind = SavedFile.IsLink(path) ? "a link" : FileKinds.Describe(path);
        if (kind is not null)
            return new DataFolderLock(null, null,
                $"Tintfall cannot lock the data folder {folder}: {path} is {kind}, not a lock file; remove it, or start this copy with another --data-dir.");
        try
        {
            return new DataFolderLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written may still have the file from earlier runs; reading is enough to lock.
            try
            {
                return new DataFolderLock(Open(path, FileMode.Open, FileAccess.Read), null);
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, e.Message);
            }
        }
    }

    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1);

    /// <summary>The error of a lock some other process holds: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 0x20 or 0x21;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => _file?.Dispose();
}
