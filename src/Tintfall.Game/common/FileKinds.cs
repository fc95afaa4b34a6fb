using System.Runtime.InteropServices;

namespace Tintfall;

/// <summary>
/// What kind of entry a path names, asked of the file system without opening it. .NET reports a pipe or a
/// device as an ordinary file, so on Linux the type comes from statx, whose layout is the same on every
/// architecture; elsewhere only folders are told apart.
/// </summary>
public static class FileKinds
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    private static bool _statxMissing;

    /// <summary>Null for a missing path or a regular file (links followed); otherwise a few words naming what it is.</summary>
    public static string? Describe(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing && LinuxType(path) is { } type)
        {
            if (type < 0 || type == Regular) return null;
            return type switch
            {
                0x4000 => "a folder",
                0x1000 => "a pipe",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                _ => "not a regular file",
            };
        }
        if (Directory.Exists(path)) return "a folder";
        return null;
    }

    /// <summary>The file type bits, -1 when the path does not exist, null when statx cannot be used.</summary>
    private static int? LinuxType(string path)
    {
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = statx(AtCurrentDirectory, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxMissing = true;
            return null;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT and ENOTDIR: nothing there; ENOSYS: a kernel without statx.
            if (errno is 2 or 20) return -1;
            if (errno == 38) _statxMissing = true;
            return null;
        }
        return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
