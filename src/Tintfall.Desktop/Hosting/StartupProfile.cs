using System.Runtime;
using System.Security.Cryptography;

namespace Tintfall.Desktop;

/// <summary>
/// The methods the program has to compile while it starts (those its ahead-of-time compiled assemblies cannot
/// hold, such as the framework's generic code over the game's own types), noted in the data folder. On the next
/// start another core compiles them from that note ahead of their first call (the runtime's multi-core JIT), so
/// that the window's thread and the game's own wait less for the compiler. The first start on a data folder has no
/// note yet and starts as before; a note that no longer fits the program is ignored.
/// The runtime trusts the note it is given, and a damaged one can stop every start, so the note is handed over
/// only when it is exactly the one a start wrote: its checksum, written beside it once the runtime has written
/// it, must match. A start that did not reach its first frame leaves a mark, and the next start then drops the
/// note instead of handing it over again.
/// </summary>
public sealed class StartupProfile : IDisposable
{
    public const string FileName = "startup.jitprofile";
    public const string SumFileName = FileName + ".sum";
    public const string StartingFileName = FileName + ".starting";
    /// <summary>Far above any note the runtime writes for this program.</summary>
    public const int MaxBytes = 4 << 20;

    private readonly string _directory;
    private Task? _written;

    private StartupProfile(string directory) => _directory = directory;

    /// <summary>Plays the note of the last start, if it can be trusted, and begins this start's.</summary>
    public static StartupProfile? Start(string dataDirectory)
    {
        if (!Prepare(dataDirectory)) return null;
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
        return new StartupProfile(dataDirectory);
    }

    /// <summary>
    /// Leaves the note in place only when it can be handed to the runtime; drops it otherwise. False when no note
    /// should be read or written at all this start (its place holds something that is not a file).
    /// </summary>
    internal static bool Prepare(string directory)
    {
        var note = Path.Combine(directory, FileName);
        var sum = Path.Combine(directory, SumFileName);
        var starting = Path.Combine(directory, StartingFileName);
        try
        {
            bool trusted = !File.Exists(starting) && Matches(note, sum, directory);
            if (!trusted)
            {
                // A link is removed, not followed; a folder or anything else that cannot go means no note this start.
                if (File.Exists(note) || SavedFile.IsLink(note)) File.Delete(note);
                if (File.Exists(sum) || SavedFile.IsLink(sum)) File.Delete(sum);
                if (FileKinds.Describe(note) is not null || Directory.Exists(note)) return false;
            }
            AtomicFile.WriteAllBytes(starting, "a start is under way\n"u8);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether the note is a file inside the folder whose checksum is the one written beside it.</summary>
    private static bool Matches(string note, string sum, string directory)
    {
        var noteRead = SavedFile.Read(note, MaxBytes, directory);
        if (noteRead.Bytes is not { } bytes) return false;
        var sumRead = SavedFile.Read(sum, 256, directory);
        if (sumRead.Bytes is not { } expected) return false;
        return System.Text.Encoding.ASCII.GetString(expected).Trim() == Checksum(bytes);
    }

    private static string Checksum(ReadOnlySpan<byte> bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    /// <summary>The first frame is shown: the note ends here and is written, with its checksum, on another thread.</summary>
    public void StartIsOver() => _written ??= Task.Run(() =>
    {
        TryDelete(Path.Combine(_directory, StartingFileName));
        ProfileOptimization.StartProfile(null);
        Seal();
    });

    /// <summary>Writes the checksum of the note the runtime has just written; without one, the note is not used again.</summary>
    private void Seal()
    {
        var note = Path.Combine(_directory, FileName);
        try
        {
            var read = SavedFile.Read(note, MaxBytes, _directory);
            if (read.Bytes is { } bytes) AtomicFile.WriteAllBytes(Path.Combine(_directory, SumFileName), System.Text.Encoding.ASCII.GetBytes(Checksum(bytes) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Waits until the note is written (now, if the start never got as far), before the data folder is let go.</summary>
    public void Dispose()
    {
        // A run that ends before its first frame leaves the start mark: its note is not handed over again.
        _written ??= Task.Run(() => ProfileOptimization.StartProfile(null));
        _written.Wait();
    }
}
