/*
 * Feeds the replay code files that are endless, oversized, malformed or not files at all, and
 * checks that they are refused cheaply and that a cleared level is still saved. Make builds each
 * kind named in Kinds, with Small and Bomb supplying the bytes, and two theories use the same
 * list: one reads the file directly, the other puts it where the game keeps its best replay. The
 * second class drives a ReplayStore through a shared SaveHealth, to show how replays are given up
 * while progress cannot be saved and kept again afterwards.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tintfall.Engine;
using Tintfall.Tests.Autoplay;

namespace Tintfall.Tests.Replays;

/// <summary>Replay files no recording of the game makes: refused with one sentence, quickly, and never at the cost of progress.</summary>
public sealed class NastyReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));

    public NastyReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. The only call is guarded by a Linux check, so
    /// libc is not looked up on other systems.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The frames carry no input and the outcome is made up, which is enough for tests that encode
    /// and decode a replay without playing it.
    /// </summary>
    private static Replay Small(int frames = 5, int width = 540, int height = 960, float delta = 1f / 60f)
    {
        var replay = new Replay { GameVersion = "1", Level = 1, Template = "Level 1", ScreenWidth = width, ScreenHeight = height };
        var idle = new InputFrame();
        for (int i = 0; i < frames; i++) replay.Frames.Add(new ReplayFrame(delta, idle));
        replay.Outcome = new ReplayOutcome(true, 1, 0, frames);
        return replay;
    }

    /// <summary>A file of the replay's own shape, checksum and all, around a body that inflates to <paramref name="inflated"/> zero bytes.</summary>
    private static byte[] Bomb(int inflated)
    {
        var body = new MemoryStream();
        // Disposing the deflate stream writes its last bytes, so it must end before ToArray;
        // leaveOpen keeps the memory stream usable after that.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(new byte[inflated]);
        var bytes = body.ToArray();
        // This is 64-bit FNV-1a over the compressed bytes, and the multiplication is meant to
        // wrap. The checksum has to match, or the file could be refused for that and the inflated
        // size would go untested.
        ulong hash = 0xCBF29CE484222325UL;
        foreach (var b in bytes) hash = (hash ^ b) * 0x100000001B3UL;
        // The body sits between a 10-byte header (4 of tag, 2 of format, 4 of length) and an
        // 8-byte hash. The length is that of the compressed body, so nothing in the header gives
        // away the inflated size.
        return [.. "TFRP"u8, .. BitConverter.GetBytes((ushort)Replay.CurrentFormat), .. BitConverter.GetBytes(bytes.Length), .. bytes, .. BitConverter.GetBytes(hash)];
    }

    /// <summary>Puts the nasty thing at <paramref name="path"/>; false where this system cannot make it.</summary>
    private static bool Make(string kind, string path)
    {
        // The best-replay path lies in folders that do not exist yet; for a folder that exists
        // this does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "a pipe": return OperatingSystem.IsLinux() && mkfifo(path, 0b110_110_110) == 0;
            // The device never ends, so a reader that waits for the end of the file would not
            // return. Systems other than Linux report false and the case is skipped.
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return OperatingSystem.IsLinux();
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); return OperatingSystem.IsLinux();
            case "a folder": Directory.CreateDirectory(path); return true;
            case "5 MB of noise": File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(5 << 20)); return true;
            case "a body that inflates to 64 MB": File.WriteAllBytes(path, Bomb(64 << 20)); return true;
            // One frame over the limit; the writer encodes it all the same, so it is the reader
            // that has to refuse it.
            case "more frames than half an hour": File.WriteAllBytes(path, ReplayCodec.Write(Small(ReplayCodec.MaxFrames + 1))); return true;
            // Comparisons such as less-than and greater-than are false for NaN, so a plain range
            // check written with them would let it through.
            case "a frame time that is not a number": File.WriteAllBytes(path, ReplayCodec.Write(Small(delta: float.NaN))); return true;
            // A name in Kinds without a case here fails the test instead of skipping it.
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string> Kinds => new()
    {
        "a pipe", "a link to /dev/zero", "a link to /dev/urandom", "a folder", "5 MB of noise", "a body that inflates to 64 MB",
        "more frames than half an hour", "a frame time that is not a number",
    };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_file_no_recording_makes_is_refused_at_once_with_one_sentence(string kind)
    {
        var path = Path.Combine(_dir, "x.tfr");
        Skip.IfNot(Make(kind, path), "this system cannot make " + kind);
        // The counter adds up everything this thread allocates, freed or not. It is read after
        // Make, so the memory spent building the file is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();

        // Opening a pipe that has no writer normally blocks, so the reader has to recognise it
        // before it waits for data.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.ReadFile(path));

        Assert.StartsWith("x.tfr ", e.Message);
        Assert.EndsWith(".", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The limit is strict: one 64 MB buffer for the inflated body would already fail it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, $"{kind}: reading it took more than 64 MB");
    }

    [Fact]
    public void A_screen_larger_than_any_window_is_read_as_the_largest_one()
    {
        // Only the side over the limit is changed: 100,000 becomes MaxScreenSide and 960 stays.
        var replay = ReplayCodec.Read(ReplayCodec.Write(Small(width: 100_000, height: 960)), "wide.tfr");
        Assert.Equal((ReplayCodec.MaxScreenSide, 960), (replay.ScreenWidth, replay.ScreenHeight));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_cleared_level_is_saved_whatever_sits_in_place_of_its_best_replay(string kind)
    {
        // This is where the game looks for the best replay of level 1, so the file has to be there
        // before the game starts.
        var best = Path.Combine(_dir, ReplayStore.FolderName, ReplayStore.BestFolderName, "level-1" + ReplayStore.Extension);
        Skip.IfNot(Make(kind, best), "this system cannot make " + kind);

        using var game = AutoplayGame.Start(levels: 1, dataDir: _dir, seed: 1);
        game.RunUntilOver(maxSeconds: 300);
        // The save must have reached the disk before the preferences file is read below.
        Assert.True(game.App.FlushSaves());

        // The serializer skips public fields unless IncludeFields is set.
        var saved = System.Text.Json.JsonSerializer.Deserialize<GameRepository>(PrefsFile.StringAt(game.PrefsPath, GameRepository.Key)!,
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        Assert.True(saved.Level == 2, $"{kind}: the save is at level {saved.Level}");
        Assert.True(saved.Score > 0, kind);
        Assert.Contains(game.Logs.Messages, m => m.Contains("The best replay of level-1 cannot be played", StringComparison.Ordinal));
    }
}

/// <summary>Replays are extras: while progress cannot be saved they give up their room instead of taking it.</summary>
public sealed class ReplayRoomTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The recording times are i seconds apart and show up in the file names, so attempt 25 begins
    /// with 20261224T000025 and sorting by name sorts by age.
    /// </summary>
    private static Replay Attempt(int i)
    {
        var replay = new Replay { GameVersion = "1", Level = 1, Template = "Level 1", ScreenWidth = 540, ScreenHeight = 960, RecordedAt = new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc).AddSeconds(i) };
        replay.Frames.Add(new ReplayFrame(1f / 60f, new InputFrame()));
        replay.Outcome = new ReplayOutcome(true, i, 0, 1);
        return replay;
    }

    [Fact]
    public void While_progress_cannot_be_saved_no_replay_is_written_the_oldest_make_room_and_one_line_says_so()
    {
        var logs = new CapturingLoggerFactory();
        // The store and the test share this object: the test reports failed and successful saves
        // on it, and the store reacts.
        var health = new SaveHealth(Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<SaveHealth>(logs));
        var store = new ReplayStore(new AppSettings { DataDirectory = _dir, ContentDirectory = "" },
            Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<ReplayStore>(logs), health);
        for (int i = 0; i < ReplayStore.Kept; i++) Assert.NotNull(store.Save(Attempt(i)));
        // A crash left a replay half written.
        File.WriteAllText(Path.Combine(store.Folder, "20261224T000000000Z-level-1-won.tfr.0123abcd.tmp"), "half");

        // GetFiles promises no order, so the names are sorted to put the oldest first. The
        // half-written file is not counted, because its name ends in .tmp.
        List<string> Kept() => Directory.GetFiles(store.Folder, "*" + ReplayStore.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()!;
        // The first failed save of progress: the older half goes at once.
        health.Failed(PreferenceStore.FileName, "No space left on device");
        // Of the 50 attempts, numbered 0 to 49, the newest 25 are left, so the oldest is number
        // 25.
        Assert.Equal(ReplayStore.Kept / 2, Kept().Count);
        Assert.StartsWith("20261224T000025000Z", Kept()[0]);
        // Attempts ended meanwhile are not kept, and each gives up half of what is left.
        for (int i = 0; i < 2; i++) Assert.Null(store.Save(Attempt(100 + i)));
        // Halving rounds down: 25 becomes 12, then 6, which is also 50 / 8. Attempts 44 to 49 are
        // left.
        Assert.Equal(ReplayStore.Kept / 8, Kept().Count);
        Assert.StartsWith("20261224T000044000Z", Kept()[0]);
        // One failed save and two refused attempts still add up to a single line.
        Assert.Single(logs.Lines, l => l.Message.StartsWith("Replays are not being saved", StringComparison.Ordinal));

        health.Succeeded(PreferenceStore.FileName);
        // One successful save of progress is enough for the store to write replays again.
        Assert.NotNull(store.Save(Attempt(200)));
        Assert.Single(logs.Lines, l => l.Message == "Replays are being saved again");
        // The next start clears what a crash left half written.
        _ = new ReplayStore(new AppSettings { DataDirectory = _dir, ContentDirectory = "" },
            Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<ReplayStore>(logs), health);
        // Nothing is called on the new store, so the clearing must be done by the time its
        // constructor returns.
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));
    }
}
