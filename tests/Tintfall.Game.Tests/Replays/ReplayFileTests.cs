/*
 * Builds one replay in memory, sends it through ReplayCodec, and checks both what comes back and
 * which byte sequences are refused with a ReplayFormatException. Sample supplies the replay for
 * the codec and store tests, so its frame pattern and event list are the numbers their
 * expectations rest on. The store test saves many such replays into a temporary folder and checks
 * which remain and which count as best. The last test records real replays with an automatic game,
 * then plays them against a snapshot of a copied data folder.
 */
using System.Numerics;
using System.Security.Cryptography;
using Tintfall.Engine;
using Tintfall.Testing;
using Tintfall.Tests.Autoplay;
using Tintfall.Tests.Services;

namespace Tintfall.Tests.Replays;

/// <summary>The replay file on disk: what it keeps, what it refuses, and that playing one leaves the data folder alone.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Frames 7, 57, 107 and so on carry keys, mouse, stick, pad and a touch; the rest are idle.
    /// The default 300 frames hold six busy ones, and a ten-frame sample still holds one, at index
    /// 7.
    /// </summary>
    private static Replay Sample(int frames = 300, int score = 12, bool success = true, int level = 4)
    {
        var replay = new Replay
        {
            GameVersion = "1.2.3", RecordedAt = new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc), Level = level, Template = "Level 4",
            Seed = 0xDEADBEEFCAFEUL, StartKind = ReplayStart.OverBoard, StartsBlocked = true, PrivacyAccepted = true,
            ScreenWidth = 1080, ScreenHeight = 1920,
            Start = new Timeline(12.5, 13.25, 0.0125, 1f / 60f, 1f / 60f, 1f, new LoopClockState(12.5, 125_000_000), new LoopClockState(13.25, 132_500_000)),
        };
        var idle = new InputFrame { Mouse = 1 << InputFrame.MousePresentBit };
        for (int i = 0; i < frames; i++)
        {
            if (i % 50 != 7)
            {
                replay.Frames.Add(new ReplayFrame(1f / 60f, idle));
                continue;
            }
            var busy = new InputFrame { KeysHeld = 1UL << (int)Key.Left, KeysPressed = 1UL << (int)Key.Left, Mouse = 0b1_000_001_001, MousePosition = new Vector2(540.5f, 900.25f), LeftStick = new Vector2(-0.7f, 0.1f), GamepadPresent = true, PadDown = 3 };
            busy.Touches.Add(new Touch(4, new Vector2(10, 20), TouchPhase.Began));
            replay.Frames.Add(new ReplayFrame(0.0171f, busy));
        }
        replay.Outcome = new ReplayOutcome(success, score, 200, frames);
        // Index 20 exists only from 21 frames on, so shorter samples, such as the ten-frame ones
        // for the store, carry no events, games service, typed text or lost focus.
        if (frames > 20)
        {
            replay.Frames[20] = new ReplayFrame(1f / 60f, new InputFrame { HasFocus = false, Typed = "Zoë 7" });
            replay.GamesService = "local";
            // Events go in by rising frame: 0, 0, 3, 20 and the frame count itself. The last one
            // sits one past the final frame index, which is still accepted.
            replay.Events.AddRange([
                new ReplayEvent(0, ReplayChange.Screen, 1080, 1920), new ReplayEvent(0, ReplayChange.SignedIn, 0, 0),
                new ReplayEvent(3, ReplayChange.SignedIn, 1, 1), new ReplayEvent(20, ReplayChange.NameCard, Text: "Ann Lee"),
                new ReplayEvent(frames, ReplayChange.Screen, 540, 960)]);
        }
        return replay;
    }

    [Fact]
    public void A_replay_reads_back_as_written_and_idle_frames_cost_next_to_nothing()
    {
        var replay = Sample(frames: 3600);
        var bytes = ReplayCodec.Write(replay);
        // At 3600 frames, 4096 bytes leave little more than one byte a frame, so even two bytes
        // for each idle frame would fail here.
        Assert.InRange(bytes.Length, 1, 4096);

        var back = ReplayCodec.Read(bytes, "r.tfr");
        // Writing the read replay again must give the same bytes, which also covers written fields
        // that have no assertion of their own below.
        Assert.Equal(ReplayCodec.Write(back), bytes);
        Assert.Equal(replay.Outcome, back.Outcome);
        Assert.Equal(replay.Start, back.Start);
        Assert.Equal((replay.Seed, replay.Level, replay.Template, replay.StartKind, replay.StartsBlocked, replay.PrivacyAccepted),
            (back.Seed, back.Level, back.Template, back.StartKind, back.StartsBlocked, back.PrivacyAccepted));
        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            Assert.Equal(replay.Frames[i].Delta, back.Frames[i].Delta);
            // Compared frame by frame so that a failure names the frame; the 72 busy ones are
            // where most of the input detail can go astray.
            Assert.True(replay.Frames[i].Input.Equals(back.Frames[i].Input), $"frame {i}");
        }
        Assert.Equal(replay.Events, back.Events);
        Assert.Equal(("local", false, "Zoë 7"), (back.GamesService, back.Frames[20].Input.HasFocus, back.Frames[20].Input.Typed));
    }

    [Fact]
    public void A_file_of_the_first_format_reads_as_a_focused_window_of_one_size_signed_out_that_typed_nothing()
    {
        var replay = Sample(frames: 600);
        // The sample has five events, a games service and an unfocused frame 20 with typed text.
        // Writing it as format 1 drops them, so the values asserted below are the reader's
        // defaults and not the sample's.
        var old = ReplayCodec.Read(ReplayCodec.Write(replay, format: 1), "old.tfr");
        Assert.Equal(1, old.Format);
        Assert.Equal((replay.Outcome, replay.Seed, replay.Frames.Count, ""), (old.Outcome, old.Seed, old.Frames.Count, old.GamesService));
        Assert.Empty(old.Events);
        Assert.All(old.Frames, f => Assert.True(f.Input is { HasFocus: true, Typed: "" }));
        // Frame 7 is a busy one, so keys, mouse, stick, pad and touch are shown to survive the old
        // format.
        Assert.True(replay.Frames[7].Input.Equals(old.Frames[7].Input));
    }

    [Theory]
    // An event past the last frame, out of order, of a kind this build does not know, or a screen of no size.
    [InlineData(5, 601, 1, 10, 10)]
    [InlineData(5, 7, 1, 10, 10)]
    [InlineData(2, 1, 9, 0, 0)]
    [InlineData(2, 1, 1, 0, 960)]
    public void A_file_whose_events_make_no_sense_is_refused_as_damaged(int at, int frame, int kind, int a, int b)
    {
        var replay = Sample(frames: 600);
        // The sample's events lie at frames 0, 0, 3, 20 and 600. Index 5 appends after 600, so 601
        // is past the end and 7 is out of order; index 2 puts frame 1 between 0 and 3, where only
        // the kind or the size can be at fault.
        replay.Events.Insert(at, new ReplayEvent(frame, (ReplayChange)kind, a, b));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(ReplayCodec.Write(replay), "e.tfr"));
        Assert.Contains("damaged", e.Message);
    }

    [Fact]
    public void A_file_cut_at_any_length_damaged_foreign_or_newer_is_refused_with_one_sentence()
    {
        var bytes = ReplayCodec.Write(Sample());
        // Starts with an empty span and stops one byte short of the whole file, which would be
        // valid.
        for (int length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(bytes.AsSpan(0, length), "cut.tfr"));
            Assert.StartsWith("cut.tfr ", e.Message);
            Assert.EndsWith(".", e.Message);
            // A message with a second sentence would split at the full stop and space. The dot
            // inside "cut.tfr" has no space after it and does not count.
            Assert.Single(e.Message.Split(". ", StringSplitOptions.None));
        }

        var damaged = (byte[])bytes.Clone();
        // Flipping a single bit halfway through is enough; XOR with a nonzero value is certain to
        // change the byte.
        damaged[bytes.Length / 2] ^= 0x40;
        Assert.Contains("damaged", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(damaged, "d.tfr")).Message);
        Assert.Contains("not a Tintfall replay", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read("{\"ints\":{}}"u8, "p.json")).Message);

        var newer = (byte[])bytes.Clone();
        // The format number is at byte 4. The rest stays as written, and the reader must report
        // the newer format rather than call the file damaged.
        newer[4] = Replay.CurrentFormat + 1;
        Assert.Contains("newer", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(newer, "n.tfr")).Message);
        // A missing file comes out as the same exception type as a bad one, so callers have one
        // kind of failure to handle.
        Assert.Contains("does not exist", Assert.Throws<ReplayFormatException>(() => ReplayCodec.ReadFile("/nonexistent/x.tfr")).Message);
    }

    [Fact]
    public void The_folder_keeps_the_newest_fifty_and_the_best_of_each_board()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // ReplayStore creates its folder under this fresh directory, so the file counts below
            // see these 55 saves and nothing else.
            var store = new ReplayStore(new AppSettings { DataDirectory = dir, ContentDirectory = "" }, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<ReplayStore>(new CapturingLoggerFactory()));
            var start = new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc);
            for (int i = 0; i < 55; i++)
            {
                // Level 4's best is the clear with 30 points, the ninth attempt; the losses score more but lose.
                var success = i != 20;
                // Even attempts play level 4 and odd ones level 5. Apart from attempts 8 and 20
                // the score is i % 7, so it runs from 0 to 6.
                var replay = Sample(frames: 10, score: i == 8 ? 30 : i == 20 ? 99 : i % 7, success: success, level: i % 2 == 0 ? 4 : 5);
                // Sample gives one fixed time; a second between attempts gives each file its own
                // place in the order.
                replay.RecordedAt = start.AddSeconds(i);
                Assert.NotNull(store.Save(replay));
            }
            // File names begin with a fixed-width UTC time, so ordinal order is also order of
            // recording.
            var kept = Directory.GetFiles(store.Folder, "*" + ReplayStore.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(ReplayStore.Kept, kept.Count);
            // Of attempts 0 to 54 the first five are gone, so the oldest left is attempt 5: five
            // seconds past midnight, odd and therefore level 5, and won.
            Assert.StartsWith("20261224T000005000Z-level-5-won", kept[0]);
            Assert.Equal(30, store.Best("level-4")!.Outcome.Score);
            // Odd attempts 13, 27 and 41 give i % 7 = 6, the highest score level 5 gets.
            Assert.Equal(6, store.Best("level-5")!.Outcome.Score);
            Assert.Null(store.Best("level-6"));
            Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException; swallowing it keeps
            // clean-up from hiding the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Playing_replays_back_changes_nothing_in_the_data_folder()
    {
        using var game = AutoplayGame.Start(levels: 3);
        // The analytics check runs on a worker; wait for it, or its first lines could land while the folder is compared.
        game.WaitForAnalytics();
        game.RunUntilOver(maxSeconds: 10 * 60);
        // The game's own saves are written behind it (and analytics opens its file from a worker thread): the
        // replays play on a still copy of its folder.
        Assert.True(game.App.FlushSaves());
        var folder = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(game.DataDir, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(game.DataDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var files = Directory.GetFiles(Path.Combine(folder, ReplayStore.FolderName), "*" + ReplayStore.Extension);
        Assert.True(files.Length >= 3);

        // Maps each relative path to content hash plus write time, so a file added, removed,
        // changed or merely rewritten with the same bytes makes the two snapshots differ.
        static Dictionary<string, string> Snapshot(string dir) =>
            Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(
                f => Path.GetRelativePath(dir, f),
                f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) + File.GetLastWriteTimeUtc(f).Ticks);
        var before = Snapshot(folder);
        foreach (var file in files)
        {
            var (player, _) = ReplayRun.Play(ReplayCodec.ReadFile(file));
            // The replay has to match its recorded outcome too; a playback that went astray would
            // say little about the folder.
            Assert.True(player.Matches, player.SummaryLine());
        }
        Assert.Equal(before, Snapshot(folder));
        Directory.Delete(folder, true);
    }
}
