/*
 * Plants files in a temp folder as an earlier start could have left them, calls
 * StartupProfile.Prepare on that folder and judges the outcome by what is still on disk. A note
 * counts as handed over if it exists after the call, and as refused if it is gone. xUnit builds a
 * new instance for each case, so every case has its own folder, made in the constructor and
 * deleted in Dispose.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Tintfall.Desktop.Tests;

/// <summary>What a start hands the runtime of the last start's compile note: only the note a start wrote, checksum and all.</summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-profile-tests", Guid.NewGuid().ToString("N"));

    public StartupProfileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    private string Note => Path.Combine(_folder, StartupProfile.FileName);
    private string Sum => Path.Combine(_folder, StartupProfile.SumFileName);
    private string Starting => Path.Combine(_folder, StartupProfile.StartingFileName);

    private static readonly byte[] Written = [.. "a note the runtime wrote"u8, 0, 1, 2, 3, 250];

    private void Sealed(byte[] note)
    {
        File.WriteAllBytes(Note, note);
        // Hashes Written, not the note passed in, so a changed or shortened note lies beside the
        // checksum of the whole one and the two disagree.
        File.WriteAllText(Sum, Convert.ToHexString(SHA256.HashData(Written)) + "\n");
    }

    public static TheoryData<string, bool> Cases => new()
    {
        // case, whether the note is handed to the runtime
        { "the note as a start sealed it", true },
        { "one byte of it changed", false },
        { "cut short", false },
        { "no checksum beside it", false },
        { "the last start never showed its first frame", false },
        { "a pipe in its place", false },
        { "a link to a note elsewhere", false },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Only_a_sealed_note_of_a_start_that_reached_its_first_frame_is_handed_over(string @case, bool kept)
    {
        switch (@case)
        {
            case "the note as a start sealed it": Sealed(Written); break;
            // The last byte goes from 250 to 251 and the length stays the same, so a size check
            // alone would not notice.
            case "one byte of it changed": Sealed([.. Written[..^1], 251]); break;
            case "cut short": Sealed(Written[..5]); break;
            case "no checksum beside it": File.WriteAllBytes(Note, Written); break;
            case "the last start never showed its first frame":
                Sealed(Written);
                File.WriteAllText(Starting, "");
                break;
            case "a pipe in its place":
                Skip.IfNot(OperatingSystem.IsLinux(), "pipes are made with Linux calls");
                // Opening a pipe to read waits for a writer, and none ever comes here, so a
                // Prepare that opened it would hang. The mode is read and write for owner, group
                // and others.
                Assert.Equal(0, mkfifo(Note, 0b110_110_110));
                break;
            case "a link to a note elsewhere":
                var elsewhere = Path.Combine(_folder, "..", Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(elsewhere, Written);
                File.CreateSymbolicLink(Note, elsewhere);
                // The checksum matches the linked bytes, which leaves the link itself as the only
                // ground for refusal.
                File.WriteAllText(Sum, Convert.ToHexString(SHA256.HashData(Written)));
                break;
        }

        // True even where the note is dropped: a refused note does not stop this start from
        // keeping one of its own.
        Assert.True(StartupProfile.Prepare(_folder), @case);

        Assert.True(kept == File.Exists(Note), $"{@case}: the note was {(File.Exists(Note) ? "kept" : "dropped")}");
        Assert.True(SavedFile.IsLink(Note) == false, @case);
        // This start is under way until its first frame.
        Assert.True(File.Exists(Starting), @case);
    }

    [Fact]
    public void A_folder_in_the_notes_place_means_no_note_this_start()
    {
        Directory.CreateDirectory(Note);
        Assert.False(StartupProfile.Prepare(_folder));
    }
}
