using System.Runtime.InteropServices;

namespace Tintfall;

/// <summary>What came of reading one file: its bytes, or why it was not read.</summary>
public readonly record struct FileRead(byte[]? Bytes, string? Problem, bool CutAtLimit)
{
    /// <summary>Nothing at the path: the normal state of a first run.</summary>
    public bool Missing => Bytes is null && Problem is null;

    public bool Ok => Bytes is not null;
}

/// <summary>
/// The one careful way the game reads a file it keeps or a player may have put in its folders. Only a regular
/// file is opened (a pipe would wait for a writer forever, a device never ends); a link is followed only when it
/// leads to a file inside the folder it belongs to; and no more than a stated number of bytes is ever read, so
/// no file, however large or hostile, can hang the game or run it out of memory. Nothing here throws.
/// </summary>
public static class SavedFile
{
    /// <summary>
    /// Reads <paramref name="path"/>: up to <paramref name="limit"/> bytes, then either refuses the rest or, with
    /// <paramref name="keepStart"/>, keeps the start and says it was cut. With <paramref name="folder"/> given, the
    /// file must lie inside that folder once every link is followed.
    /// </summary>
    public static FileRead Read(string path, long limit, string? folder = null, bool keepStart = false)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path) && !IsLink(path)) return default;
            if (Refusal(path, folder) is { } refused) return new FileRead(null, refused, false);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            // A regular file says how long it is; the reading does not rely on it (the file may still grow or shrink).
            var buffer = new byte[(int)Math.Min(limit, Math.Max(0, LengthOf(stream)))];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled == limit) break;
                    Array.Resize(ref buffer, (int)Math.Min(limit, Math.Max(4096, (long)buffer.Length * 2)));
                }
                int n = stream.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled == limit && stream.ReadByte() >= 0)
            {
                if (!keepStart) return new FileRead(null, $"larger than {limit:N0} bytes", false);
                return new FileRead(buffer, null, true);
            }
            if (filled < buffer.Length) Array.Resize(ref buffer, filled);
            return new FileRead(buffer, null, false);
        }
        catch (FileNotFoundException) { return default; }
        catch (DirectoryNotFoundException) { return default; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileRead(null, e.Message, false);
        }
    }

    /// <summary>
    /// A text file read the same careful way, as UTF-8 with any byte-order mark dropped: the text, or null with
    /// <paramref name="problem"/> saying why (null too, for a file that is not there).
    /// </summary>
    public static string? ReadText(string path, long limit, out string? problem, string? folder = null)
    {
        var read = Read(path, limit, folder);
        problem = read.Missing ? "it does not exist" : read.Problem;
        if (read.Bytes is not { } bytes) return null;
        return System.Text.Encoding.UTF8.GetString(WithoutByteOrderMark(bytes));
    }

    /// <summary>The bytes of a UTF-8 text after its byte-order mark, if it starts with one (editors add it).</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> text) =>
        text.StartsWith("\uFEFF"u8) ? text[3..] : text;

    /// <summary>
    /// Why the path must not be opened, or null: it is not a regular file (or a link to one), or a link takes it
    /// out of <paramref name="folder"/>. A path that is not there is no refusal.
    /// </summary>
    public static string? Refusal(string path, string? folder = null)
    {
        if (FileKinds.Describe(path) is { } kind) return kind;
        if (folder is not null && !Inside(path, folder)) return "a link leading out of " + folder;
        return null;
    }

    /// <summary>Whether a write at <paramref name="path"/> stays inside <paramref name="folder"/>: no link on the way leads out.</summary>
    public static bool Inside(string path, string folder)
    {
        var real = RealPath(path);
        var root = RealPath(folder);
        if (real is null || root is null) return true;
        root = Path.TrimEndingDirectorySeparator(root);
        return real == root || real.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Whether the path itself is a symbolic link (whatever it points at, if anything).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private static long LengthOf(FileStream stream)
    {
        try { return stream.Length; }
        catch (Exception e) when (e is IOException or NotSupportedException) { return 4096; }
    }

    /// <summary>
    /// The path with every link followed, as far as it exists (a file about to be made has the real path of its
    /// folder plus its name); null where the system cannot say.
    /// </summary>
    private static string? RealPath(string path, int depth = 0)
    {
        if (OperatingSystem.IsWindows() || depth > 8) return null;
        var full = Path.GetFullPath(path);
        var rest = "";
        while (true)
        {
            var real = RealPathOf(full);
            if (real is not null) return rest.Length == 0 ? real : Path.Combine(real, rest);
            var parent = Path.GetDirectoryName(full);
            if (parent is null) return null;
            var name = Path.GetFileName(full);
            // A dangling link cannot lead anywhere yet, but a write through it would make a file where it points.
            if (IsLink(full) && new FileInfo(full).LinkTarget is { } target)
                return RealPath(Path.IsPathRooted(target) ? target : Path.Combine(parent, target), depth + 1) is { } t
                    ? (rest.Length == 0 ? t : Path.Combine(t, rest)) : null;
            rest = rest.Length == 0 ? name : Path.Combine(name, rest);
            full = parent;
        }
    }

    private static string? RealPathOf(string path)
    {
        try
        {
            var result = realpath(path, IntPtr.Zero);
            if (result == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(result); }
            finally { free(result); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}
