/*
 * Builds a sound file of each saved kind, damages it in many ways, and prints how the matching
 * game reader coped. Run hands each file and its reader to Fuzz, which reads the undamaged file to
 * learn what should survive and asks Spans where the bytes of each unit lie. Damaged copies go
 * through the local function Try, each in its own folder and read on another thread, so that a
 * stuck read can be given up. The Fuzz calls draw from one Random in turn, so a seed repeats the
 * damage only while their order and number of draws stay the same.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Desktop;

namespace Tintfall.Bench;

/// <summary>
/// Damages the files of the data folder the way a crashed disk, a careless edit or a hostile user would, and reads
/// each damaged file with the game's own reader: cut at every length, single bytes changed, bytes added, a
/// byte-order mark, stray braces, and special files in place of each (pipes, devices, folders, links leading out).
/// Counts per reader what must never happen: an exception out of the reader, a read slower than 5 s (a hang),
/// more than 64 MB allocated, and a readable key or entry lost (one whose own bytes, and its section's name, the
/// damage did not touch).
/// Usage: dotnet run -c Release --project bench/Tintfall.Bench -- file-fuzz [SEED] [FLIPS]
/// </summary>
public static class FileFuzz
{
    /// <summary>
    /// 64L &lt;&lt; 20 is 67,108,864 bytes. It is held against what the reading thread allocated in
    /// total, garbage included, so a reader that churns through memory is caught as well as one
    /// that keeps it.
    /// </summary>
    private const long MemoryLimit = 64L << 20;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Changed by the thread that runs Try and not by the reading task, so the counters need no
    /// lock.
    /// </summary>
    private sealed class Tally(string reader)
    {
        public string Reader = reader;
        /// <summary>
        /// Lost counts units and WithLoss counts files: a file that loses three entries adds 3 to
        /// the first and 1 to the second. A read that crashed or hung adds nothing to OverMemory,
        /// Lost, WithLoss, MostBytes or SlowestMs.
        /// </summary>
        public int Files, Crashes, Hangs, OverMemory, Lost, WithLoss;
        public long MostBytes;
        public double SlowestMs;
        public readonly List<string> Examples = new();

        public void Note(string example)
        {
            // Twelve examples are kept per reader so that one broken rule does not flood the
            // report; the counters go on past that.
            if (Examples.Count < 12) Examples.Add(example);
        }
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so this goes to the C library; Fuzz
    /// calls it on Linux alone.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void Run(string[] args)
    {
        int seed = args.Length > 0 ? int.Parse(args[0]) : 1;
        // Each flip makes two files, one with a byte changed and one with a byte added, so the
        // default of 400 gives 800 files per reader besides the cuts and the fixed cases.
        int flips = args.Length > 1 ? int.Parse(args[1]) : 400;
        var rng = new Random(seed);
        var root = Path.Combine(Path.GetTempPath(), "tintfall-fuzz", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var tallies = new[]
            {
                Fuzz("prefs.json", PreferenceStore.FileName, PrefsFile(root), rng, flips, root, ReadPrefs),
                Fuzz("leaderboard.json", LeaderboardStore.FileName, LeaderboardFile(), rng, flips, root, ReadLeaderboard),
                Fuzz("window.json", WindowPlacementFile.FileName, Encoding.UTF8.GetBytes("{\"X\":120,\"Y\":40,\"Width\":540,\"Height\":960,\"FullScreen\":false}"),
                    rng, flips, root, ReadWindow),
                Fuzz("replays/*.tfr", "x.tfr", ReplayFile(), rng, flips, root, ReadReplay),
            };
            Console.WriteLine($"{"reader",-18} {"files",6} {"crashes",8} {"hangs",6} {">64MB",6} {"lost",6} {"files losing",13} {"most MB",8} {"slowest ms",11}");
            foreach (var t in tallies)
                Console.WriteLine($"{t.Reader,-18} {t.Files,6} {t.Crashes,8} {t.Hangs,6} {t.OverMemory,6} {t.Lost,6} {t.WithLoss,13} {t.MostBytes / 1048576.0,8:0.0} {t.SlowestMs,11:0.0}");
            foreach (var t in tallies)
                foreach (var e in t.Examples) Console.WriteLine($"  {t.Reader}: {e}");
        }
        finally
        {
            // Folders of crashed and hung reads are still here and go with the root. A failure to
            // delete must not hide the report or an exception on its way out.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>What a reader kept: its readable units by name and value, for comparing with the original's.</summary>
    private delegate Dictionary<string, string> Reader(string folder);

    /// <summary>
    /// The file name must be the one the reader looks for in its folder, since the reader is told
    /// the folder and nothing else.
    /// </summary>
    private static Tally Fuzz(string name, string fileName, byte[] original, Random rng, int flips, string root, Reader read)
    {
        var tally = new Tally(name);
        var baseFolder = Path.Combine(root, "base-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(baseFolder);
        File.WriteAllBytes(Path.Combine(baseFolder, fileName), original);
        // The yardstick is what the reader itself makes of the sound file, so a unit it does not
        // report even then cannot count as lost.
        var whole = read(baseFolder);
        var spans = Spans(original);

        // Makes one damaged file, reads it and books the outcome. The untouched test says which
        // units the damage left whole; a case that passes a test of constant false is judged on
        // crashes, time and memory alone.
        void Try(string what, Action<string> make, Func<string, bool> untouched)
        {
            var folder = Path.Combine(root, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            make(Path.Combine(folder, fileName));
            tally.Files++;
            // An existing folder named by this variable receives a copy of each regular file that
            // led to a loss, for a closer look.
            var keep = Environment.GetEnvironmentVariable("TINTFALL_FUZZ_KEEP");
            // The copy is taken before the reader can alter the file. Links, special files and
            // folders are left out, because reading a pipe or an endless device here would block
            // the run itself, outside the time limit.
            var kept0 = keep is null || SavedFile.IsLink(Path.Combine(folder, fileName)) || FileKinds.Describe(Path.Combine(folder, fileName)) is not null
                || !File.Exists(Path.Combine(folder, fileName)) ? null : File.ReadAllBytes(Path.Combine(folder, fileName));
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            // The allocation counter belongs to one thread, so both readings are taken inside the
            // task, around the read.
            var task = Task.Run(() =>
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                var kept = read(folder);
                return (kept, GC.GetAllocatedBytesForCurrentThread() - start);
            });
            bool done;
            // An exception from the reader surfaces here wrapped in an AggregateException, whose
            // inner exception is the one worth noting.
            try { done = task.Wait(HangLimit); }
            catch (AggregateException e)
            {
                tally.Crashes++;
                tally.Note($"{what}: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                return;
            }
            // Giving up does not stop the read: its thread may go on using the folder, which is
            // why the folder is left for the clean-up in Run.
            if (!done)
            {
                tally.Hangs++;
                tally.Note($"{what}: no answer in {HangLimit.TotalSeconds} s");
                return;
            }
            tally.SlowestMs = Math.Max(tally.SlowestMs, clock.Elapsed.TotalMilliseconds);
            var (kept, bytes) = task.Result;
            tally.MostBytes = Math.Max(tally.MostBytes, bytes);
            if (bytes > MemoryLimit)
            {
                tally.OverMemory++;
                tally.Note($"{what}: {bytes / 1048576} MB");
            }
            int lost = 0;
            foreach (var (key, value) in whole)
            {
                // Units the damage reached may change or vanish without blame. The others must
                // come back under the same name with an equal value.
                if (!untouched(key)) continue;
                if (kept.TryGetValue(key, out var v) && v == value) continue;
                lost++;

            }
            tally.Lost += lost;
            if (lost > 0)
            {
                if (kept0 is not null) File.WriteAllBytes(Path.Combine(keep!, $"{tally.Reader.Replace('/', '_')}-{tally.Files}"), kept0);
                tally.WithLoss++;
                tally.Note($"{what}: {lost} lost");
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        // A unit survives a cut if it ends at or before it: with an end of 100, a cut at 100 keeps
        // it and a cut at 99 does not. A name without a span counts as touched.
        bool Before(string key, int cut) => spans.TryGetValue(key, out var s) && s.End <= cut;
        // The damaged range must miss both the unit and the name of its section, since a unit
        // under a misspelt section cannot be found. A negative section start means there is no
        // section to check.
        bool Clear(string key, int at, int length) => spans.TryGetValue(key, out var s) && (at + length <= s.Start || at >= s.End) &&
            (s.SectionStart < 0 || at + length <= s.SectionStart || at >= s.SectionEnd);

        // Cut at every length (every few for a long file).
        int step = Math.Max(1, original.Length / 600);
        // Starts with an empty file and stops short of the whole one. Up to 1,199 bytes the step
        // is 1, while 3,000 bytes give a step of 5 and 600 cuts. The lambdas share the loop
        // variable, which works because Try calls them before it returns.
        for (int cut = 0; cut < original.Length; cut += step)
            Try($"cut at {cut}", p => File.WriteAllBytes(p, original[..cut]), k => Before(k, cut));
        for (int i = 0; i < flips; i++)
        {
            int at = rng.Next(original.Length);
            var changed = (byte[])original.Clone();
            // The new value may equal the old one; the file is then sound and must read back
            // whole.
            changed[at] = (byte)rng.Next(256);
            Try($"byte {at} set to {changed[at]}", p => File.WriteAllBytes(p, changed), k => Clear(k, at, 1));
            int add = rng.Next(original.Length);
            // The nine characters are JSON's punctuation, the quote, the backslash and a plain
            // letter, so most additions upset the structure and not just a value.
            var extra = (byte)"{}[],:\"\\x"[rng.Next(9)];
            var added = original[..add].Concat(new[] { extra }).Concat(original[add..]).ToArray();
            Try($"'{(char)extra}' added at {add}", p => File.WriteAllBytes(p, added), k => Clear(k, add, 1));
        }
        // Here and in the next two cases the original bytes are all present, so every unit must be
        // read back.
        Try("a byte-order mark", p => File.WriteAllBytes(p, [0xEF, 0xBB, 0xBF, .. original]), _ => true);
        Try("a closing brace too many", p => File.WriteAllBytes(p, [.. original, (byte)'}']), _ => true);
        Try("a megabyte of spaces after it", p => File.WriteAllBytes(p, [.. original, .. Enumerable.Repeat((byte)' ', 1 << 20)]), _ => true);
        // Written block by block so that the test does not hold 100 MB itself. The noise comes
        // from the shared Random and so shifts the draws of later readers.
        Try("100 MB of noise", p => { using var f = File.Create(p); var b = new byte[1 << 20]; for (int i = 0; i < 100; i++) { rng.NextBytes(b); f.Write(b); } }, _ => false);
        if (OperatingSystem.IsLinux())
        {
            // Opening a pipe for reading waits until somebody opens it for writing, which nobody
            // does, so a reader that opens it blindly runs into the time limit. The mode is octal
            // 666, less the umask.
            Try("a pipe", p => mkfifo(p, 0b110_110_110), _ => false);
            // The device has no end, so a reader that reads to the end or trusts a reported length
            // of 0 shows up as a hang or in the memory column.
            Try("a link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero"), _ => false);
            Try("a link to /dev/urandom", p => File.CreateSymbolicLink(p, "/dev/urandom"), _ => false);
            Try("a folder", p => Directory.CreateDirectory(p), _ => false);
            Try("a link leading out", p =>
            {
                // The target lies outside the data folder but under the root, so it is removed
                // with the rest. Its content is sound, yet refusing the link is no loss.
                var outside = Path.Combine(root, "outside-" + Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(outside, original);
                File.CreateSymbolicLink(p, outside);
            }, _ => false);
            Try("a dangling link", p => File.CreateSymbolicLink(p, Path.Combine(root, "nowhere")), _ => false);
            Try("a link to itself", p => File.CreateSymbolicLink(p, p), _ => false);
        }
        return tally;
    }

    /// <summary>Per unit (a key, an entry): where its bytes lie, and where the name of the section holding it lies.</summary>
    private static Dictionary<string, (int Start, int End, int SectionStart, int SectionEnd)> Spans(byte[] bytes)
    {
        var spans = new Dictionary<string, (int, int, int, int)>();
        try
        {
            var reader = new Utf8JsonReader(bytes);
            // The open objects and arrays from the outside in, each with the place of its name;
            // the innermost is last.
            var stack = new List<(string Name, int Start, int End)>();
            string? pending = null;
            int pendingStart = -1, pendingEnd = -1;
            int index = 0;
            while (reader.Read())
            {
                int at = (int)reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    // The name waits for its value: a plain value makes it a unit, an object or
                    // array makes it a section.
                    case JsonTokenType.PropertyName:
                        pending = reader.GetString();
                        pendingStart = at;
                        pendingEnd = (int)reader.BytesConsumed;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        // Three levels are open here: the root, Leaderboards and one board's
                        // array. The reader is a struct, so a copy can run ahead to the end of the
                        // entry; taking the copy over then skips the entry without touching the
                        // stack.
                        if (stack.Count == 3 && reader.TokenType == JsonTokenType.StartObject)
                        {
                            // A leaderboard entry: the whole object is the unit, named by its user id.
                            var copy = reader;
                            copy.Skip();
                            var entry = JsonDocument.Parse(bytes.AsMemory(at, (int)copy.BytesConsumed - at));
                            var id = entry.RootElement.GetProperty("UserId").GetString();
                            spans[stack[2].Name + "/" + id] = (at, (int)copy.BytesConsumed, stack[2].Start, stack[2].End);
                            reader = copy;
                            break;
                        }
                        // A container without a name gets a number instead, so the root is #0.
                        stack.Add((pending ?? "#" + index++, pendingStart, pendingEnd));
                        pending = null;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    default:
                        // In {"ints":{"Music":1}} the unit Music starts at 9 and ends at 19,
                        // counting the brace after the digit, and its section name starts at 1.
                        // Directly under the root there is no section and the places are -1.
                        if (pending is not null)
                        {
                            (string Name, int Start, int End) section = stack.Count > 1 ? stack[^1] : ("", -1, -1);
                            var unit = stack.Count > 1 && stack[^1].Name == "Player" ? "player" : pending;
                            if (unit == "player")
                            {
                                // The player's properties merge into one unit that grows from the
                                // first name to the last value, because the reader reports the
                                // player as a whole. The starting pair lets the first property set
                                // both ends.
                                var old = spans.GetValueOrDefault("player", (int.MaxValue, 0, section.Start, section.End));
                                spans["player"] = (Math.Min(old.Item1, pendingStart), Math.Max(old.Item2, (int)reader.BytesConsumed), section.Start, section.End);
                            }
                            // A number ends only where the byte after it says so: that byte belongs to it.
                            else spans[pending] = (pendingStart, (int)reader.BytesConsumed + (reader.TokenType == JsonTokenType.Number ? 1 : 0), section.Start, section.End);
                        }
                        pending = null;
                        break;
                }
            }
        }
        catch (JsonException) { }
        // A file that is not JSON ends the scan early with the spans found so far.
        return spans;
    }

    /// <summary>
    /// Written through the game's own service so that the damage falls on the real format. The
    /// flush and dispose come before the bytes are read, so that nothing is still waiting to be
    /// written.
    /// </summary>
    private static byte[] PrefsFile(string root)
    {
        var folder = Path.Combine(root, "make-prefs");
        var prefs = new PrefsService(new AppSettings { DataDirectory = folder, ContentDirectory = "" }, NullLogger<PrefsService>.Instance);
        var city = new CityRepository();
        for (int a = 0; a < 4; a++)
        {
            var area = city.AddNewArea("Area " + a);
            for (int o = 0; o < 7; o++)
            {
                var data = area.AddNewObject($"object-{a}-{o}");
                data.SpentCoins = 100 * o;
                data.IsBought = o < 6;
            }
        }
        prefs.Save(SavedKeys.PrivacyAccepted, true);
        prefs.Save(SavedKeys.Music, 1);
        prefs.Save(SavedKeys.ColorMarks, 0);
        prefs.Save("Volume", 0.75f);
        prefs.Save(GameRepository.Key, new GameRepository { Level = 31, Score = 4321, CityPlayed = true });
        prefs.Save(ProfileRepository.Key, new ProfileRepository { Coins = 12345 });
        prefs.Save(SavedKeys.Settings, new SettingsRepository());
        prefs.Save(CityRepository.Key, city);
        prefs.Save(SavedKeys.Daily, new DailyRepository { LastPlayed = "2026-12-24", Streak = 5, Days = [new DailyDay { Date = "2026-12-24", Best = 40, Cleared = true }] });
        prefs.Flush();
        prefs.Dispose();
        return File.ReadAllBytes(Path.Combine(folder, PreferenceStore.FileName));
    }

    private static Dictionary<string, string> ReadPrefs(string folder)
    {
        using var store = new PreferenceStore(folder, NullLogger.Instance);
        var kept = new Dictionary<string, string>();
        foreach (var key in new[] { SavedKeys.PrivacyAccepted, SavedKeys.Music, SavedKeys.ColorMarks, "Volume", GameRepository.Key, ProfileRepository.Key,
                     SavedKeys.Settings, CityRepository.Key, SavedKeys.Daily })
        {
            // The letter records the type, so a value that comes back as another type differs and
            // counts as lost: the number 1 is i1, the text 1 is s1.
            if (store.TryGetInt(key, out var i)) kept[key] = "i" + i;
            else if (store.TryGetFloat(key, out var f)) kept[key] = "f" + f;
            else if (store.TryGetString(key, out var s)) kept[key] = "s" + s;
        }
        // Saved records load through the prefs service too, with its salvage and range checks.
        var prefs = new PrefsService(new AppSettings { DataDirectory = folder, ContentDirectory = "" }, NullLogger<PrefsService>.Instance);
        // The results are dropped: these loads are here to expose exceptions, hangs and memory
        // use, which Try measures around the whole method.
        prefs.Load<GameRepository>(GameRepository.Key);
        prefs.Load<CityRepository>(CityRepository.Key);
        prefs.Load<DailyRepository>(SavedKeys.Daily).KeepInRange();
        prefs.Dispose();
        return kept;
    }

    private static byte[] LeaderboardFile()
    {
        var boards = new Dictionary<string, object>();
        // The same three board names are asked for in ReadLeaderboard; a board missing there would
        // go unchecked. UserId and Player are also the names Spans looks for.
        foreach (var board in new[] { SocialSettings.DefaultLeaderboardId, "daily-2026-12-23", "daily-2026-12-24" })
            boards[board] = Enumerable.Range(0, 20).Select(i => new
            {
                UserId = i == 0 ? "local-me" : "rival" + i, UserName = i == 0 ? "Me" : "Rival " + i, Value = 100L * i, Date = new DateTime(2026, 12, 1 + i),
            }).ToList();
        return JsonSerializer.SerializeToUtf8Bytes(new { Player = new { Id = "local-me", Name = "Me", NameChosen = true }, Leaderboards = boards });
    }

    private static Dictionary<string, string> ReadLeaderboard(string folder)
    {
        using var store = new LeaderboardStore(folder, NullLogger.Instance);
        var kept = new Dictionary<string, string> { ["player"] = store.Player.Id };
        // The board and user id form the key under which Spans files the entry, so the two must be
        // built alike.
        foreach (var board in new[] { SocialSettings.DefaultLeaderboardId, "daily-2026-12-23", "daily-2026-12-24" })
            foreach (var r in store.Ranked(board)) kept[board + "/" + r.UserId] = r.Value + " " + r.UserName;
        store.Flush(TimeSpan.FromSeconds(5));
        return kept;
    }

    private static Dictionary<string, string> ReadWindow(string folder)
    {
        var placement = WindowPlacementFile.Load(folder, NullLogger.Instance);
        // Throwing makes Try count a restored size beyond the limit as a crash, though the reader
        // itself did not fail.
        if (placement is { } p && (p.Width > WindowPlacementFile.MaximumSide || p.Height > WindowPlacementFile.MaximumSide))
            throw new InvalidOperationException("a placement out of range was restored");
        // Spans knows this file by X, Y and so on, not by placement, so a lost placement counts
        // only in the cases where nothing may be lost.
        return placement is null ? new() : new() { ["placement"] = placement.ToString() };
    }

    private static byte[] ReplayFile()
    {
        var replay = new Replay { GameVersion = "1", Level = 3, Template = "Level 3", ScreenWidth = 540, ScreenHeight = 960 };
        var idle = new Tintfall.Engine.InputFrame();
        for (int i = 0; i < 600; i++)
        {
            // Every 40th frame presses a key, 15 in all, with the key's bit varying: frame 40 sets
            // bit 5 and frame 80 sets bit 3.
            var frame = i % 40 == 0 ? new Tintfall.Engine.InputFrame { KeysPressed = 1UL << (i % 7) } : idle;
            replay.Frames.Add(new ReplayFrame(1f / 60f, frame));
        }
        replay.Outcome = new ReplayOutcome(true, 9, 100, replay.Frames.Count);
        return ReplayCodec.Write(replay);
    }

    private static Dictionary<string, string> ReadReplay(string folder)
    {
        try
        {
            var replay = ReplayCodec.ReadFile(Path.Combine(folder, "x.tfr"), folder);
            // A refusal by ReplayFormatException is a proper answer and is swallowed below; an
            // oversized replay that is accepted is thrown on to be counted as a crash.
            if (replay.ScreenWidth > ReplayCodec.MaxScreenSide || replay.Frames.Count > ReplayCodec.MaxFrames)
                throw new InvalidOperationException("a replay out of range was read");
        }
        catch (ReplayFormatException) { }
        // No units are reported, so the replay row cannot show losses, only crashes, hangs and
        // memory.
        return new();
    }
}
