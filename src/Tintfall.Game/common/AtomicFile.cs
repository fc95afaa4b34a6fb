using System.Globalization;

namespace Tintfall;

/// <summary>
/// The one way the game writes, checks and sets aside its saved files. Whole-file writes cannot be torn by a
/// crash: a temporary file, flushed to disk, renamed over the old one.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const string CorruptMarker = ".corrupt-";

    /// <param name="ownerOnly">Only the user may read or write the file (a secret); it never exists with wider rights.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = Path.Combine(directory, Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    /// <summary>
    /// Writes and removes a small file beside <paramref name="path"/>: a folder that exists but cannot be written
    /// (read-only, immutable, full) fails here, before the game relies on saving.
    /// </summary>
    public static void Probe(string path)
    {
        Span<byte> probe = stackalloc byte[64];
        probe.Fill((byte)' ');
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = Path.Combine(directory, Path.GetFileName(path) + ".probe-" + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(probe);
            stream.Flush(flushToDisk: true);
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    /// <summary>Temporary files of writes that a crash interrupted; the real file is intact beside them.</summary>
    public static void RemoveLeftovers(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            if (!Directory.Exists(directory)) return;
            foreach (var leftover in Directory.EnumerateFiles(directory, Path.GetFileName(path) + ".*" + TempSuffix))
                TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Moves an unreadable file aside as name.corrupt-time and returns the new name, or null if it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var target = CorruptName(path);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps a copy of a damaged file's text as name.corrupt-time while the file itself stays in place until the
    /// repaired version replaces it, so a kill in between still finds the readable part. Null if it could not be written.
    /// </summary>
    public static string? KeepCopy(string path, ReadOnlySpan<byte> original)
    {
        var target = CorruptName(path);
        try
        {
            WriteAllBytes(target, original);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null when <paramref name="path"/> is missing or a regular file (or a link to one); otherwise what it is
    /// instead. Reading a pipe would wait for a writer forever and a device never ends, so such paths are
    /// refused before they are opened.
    /// </summary>
    public static string? NotAFile(string path) => FileKinds.Describe(path);

    private static string CorruptName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = path + CorruptMarker + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + CorruptMarker + stamp + "-" + n;
        return target;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
