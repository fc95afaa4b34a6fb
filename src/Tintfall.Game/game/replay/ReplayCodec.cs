using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>A replay file that cannot be played, with the one sentence that says why.</summary>
public sealed class ReplayFormatException(string message, bool missing = false) : Exception(message)
{
    /// <summary>There is no file at all (not a damaged one).</summary>
    public bool Missing { get; } = missing;
}

/// <summary>
/// The replay file: "TFRP", the format version, the length of the body, the body (deflated) and a 64-bit
/// checksum of it, so that a file cut at any length or damaged anywhere is refused before anything is played.
/// In the body, frames that repeat the one before (same frame time, same input: an idle or held pointer) are
/// written once with a count. Format 2 adds the focus and the typed text to each frame, the games service, and the
/// changes around the input (screen size, sign-in, name card, the demo's hand-over); a format 1 file reads as a focused window of one size,
/// signed out, that typed nothing.
/// </summary>
public static class ReplayCodec
{
    private static readonly byte[] Magic = "TFRP"u8.ToArray();
    private const int HeaderLength = 4 + 2 + 4;
    private const int ChecksumLength = 8;
    private const byte RepeatTag = 0;
    private const byte FrameTag = 1;
    /// <summary>
    /// Frames an attempt may have: half an hour at 60 frames a second, far beyond any real level. The recorder
    /// drops an attempt that runs longer, and the reader refuses a file that claims more, so a damaged or crafted
    /// count can neither make the reader allocate without end nor keep a player busy for hours.
    /// </summary>
    public const int MaxFrames = 30 * 60 * 60;
    /// <summary>The largest file read: what <see cref="MaxFrames"/> frames of busy input come to, deflated.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>The largest body a file may inflate to, whatever its compressed size.</summary>
    public const int MaxBodyBytes = 16 << 20;
    /// <summary>The widest and tallest screen a replay may claim; a window cannot be larger.</summary>
    public const int MaxScreenSide = 16384;
    private const int MaxTouches = 64;
    private const int MaxText = 512;
    private const int MaxEvents = 1_000_000;

    public static byte[] Write(Replay replay) => Write(replay, Replay.CurrentFormat);

    /// <summary>Writes the replay in an older format (what a reader of this build still takes), without what that format lacked.</summary>
    internal static byte[] Write(Replay replay, int format)
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.GameVersion);
            w.Write(replay.RecordedAt.ToUniversalTime().Ticks);
            w.Write(replay.Level);
            w.Write(replay.Template);
            w.Write(replay.Daily);
            w.Write(replay.Seed);
            w.Write((byte)replay.StartKind);
            w.Write(replay.StartsBlocked);
            w.Write(replay.PrivacyAccepted);
            w.Write(replay.CoinsBefore);
            w.Write(replay.TotalScoreBefore);
            w.Write(replay.ScreenWidth);
            w.Write(replay.ScreenHeight);
            WriteTimeline(w, replay.Start);
            if (format >= 2) w.Write(replay.GamesService);
            w.Write(replay.Outcome.Success);
            w.Write(replay.Outcome.Score);
            w.Write(replay.Outcome.Coins);
            w.Write(replay.Outcome.Frames);
            WriteFrames(w, replay.Frames, format);
            if (format >= 2) WriteEvents(w, replay.Events);
        }
        var bytes = body.ToArray();
        var file = new byte[HeaderLength + bytes.Length + ChecksumLength];
        Magic.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(4), (ushort)format);
        BitConverter.TryWriteBytes(file.AsSpan(6), bytes.Length);
        bytes.CopyTo(file, HeaderLength);
        BitConverter.TryWriteBytes(file.AsSpan(HeaderLength + bytes.Length), Checksum(bytes));
        return file;
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayFormatException"/> with one sentence naming <paramref name="name"/>.</summary>
    public static Replay Read(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException($"{name} is not a Tintfall replay.");
        if (file.Length < HeaderLength) throw Damaged(name);
        int format = BitConverter.ToUInt16(file[4..]);
        if (format > Replay.CurrentFormat)
            throw new ReplayFormatException($"{name} was recorded by a newer Tintfall (replay format {format}; this one plays up to {Replay.CurrentFormat}).");
        if (format < 1) throw Damaged(name);
        int length = BitConverter.ToInt32(file[6..]);
        if (length < 0 || file.Length != HeaderLength + (long)length + ChecksumLength) throw Damaged(name);
        var body = file.Slice(HeaderLength, length);
        if (BitConverter.ToUInt64(file[(HeaderLength + length)..]) != Checksum(body)) throw Damaged(name);

        try
        {
            using var deflate = new CappedStream(new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress), MaxBodyBytes);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            var replay = new Replay
            {
                Format = format,
                GameVersion = ReadText(r),
                RecordedAt = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
                Level = r.ReadInt32(),
                Template = ReadText(r),
                Daily = ReadText(r),
                Seed = r.ReadUInt64(),
                StartKind = ReadStart(r),
                StartsBlocked = r.ReadBoolean(),
                PrivacyAccepted = r.ReadBoolean(),
                CoinsBefore = r.ReadInt32(),
                TotalScoreBefore = r.ReadInt32(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                Start = ReadTimeline(r),
            };
            if (format >= 2) replay.GamesService = ReadText(r);
            replay.Outcome = new ReplayOutcome(r.ReadBoolean(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            ReadFrames(r, replay.Frames, format);
            if (format >= 2) ReadEvents(r, replay.Events, replay.Frames.Count);
            if (replay.ScreenWidth <= 0 || replay.ScreenHeight <= 0 || replay.Outcome.Frames != replay.Frames.Count) throw Damaged(name);
            replay.ScreenWidth = Math.Min(replay.ScreenWidth, MaxScreenSide);
            replay.ScreenHeight = Math.Min(replay.ScreenHeight, MaxScreenSide);
            if (deflate.ReadByte() != -1) throw Damaged(name);
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException)
        {
            throw Damaged(name);
        }
    }

    /// <summary>
    /// Reads a replay file from disk (only a regular file, no larger than <see cref="MaxFileBytes"/>, and with
    /// <paramref name="folder"/> given only one inside it); every way it can fail ends in one sentence.
    /// </summary>
    public static Replay ReadFile(string path, string? folder = null)
    {
        var name = Path.GetFileName(path);
        var read = SavedFile.Read(path, MaxFileBytes, folder);
        if (read.Missing) throw new ReplayFormatException($"{name} does not exist.", missing: true);
        if (read.Bytes is not { } bytes) throw new ReplayFormatException($"{name} cannot be opened ({read.Problem}).");
        return Read(bytes, name);
    }

    private static ReplayStart ReadStart(BinaryReader r)
    {
        var kind = r.ReadByte();
        // The cast would accept any byte, so the range is checked first. A start kind numbered
        // above OverBoard would need this bound moved.
        if (kind > (byte)ReplayStart.OverBoard) throw new InvalidDataException();
        return (ReplayStart)kind;
    }

    private static ReplayFormatException Damaged(string name) => new($"{name} is cut short or damaged.");

    private static void WriteTimeline(BinaryWriter w, in Timeline t)
    {
        w.Write(t.TimeSinceStart);
        w.Write(t.RealTimeSinceStart);
        w.Write(t.FixedAccumulator);
        w.Write(t.DeltaTime);
        w.Write(t.UnscaledDeltaTime);
        w.Write(t.TimeScale);
        w.Write(t.Scaled.TotalSeconds);
        w.Write(t.Scaled.Ticks);
        w.Write(t.Real.TotalSeconds);
        w.Write(t.Real.Ticks);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so this reads in the order WriteTimeline writes:
    /// three doubles, three singles, then a double and a long for each clock.
    /// </summary>
    private static Timeline ReadTimeline(BinaryReader r) => new(
        r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        new LoopClockState(r.ReadDouble(), r.ReadInt64()), new LoopClockState(r.ReadDouble(), r.ReadInt64()));

    private static void WriteEvents(BinaryWriter w, List<ReplayEvent> events)
    {
        w.Write7BitEncodedInt(events.Count);
        foreach (var e in events)
        {
            w.Write7BitEncodedInt(e.Frame);
            w.Write((byte)e.Kind);
            w.Write7BitEncodedInt(e.A);
            w.Write7BitEncodedInt(e.B);
            w.Write(e.Text);
        }
    }

    private static void ReadEvents(BinaryReader r, List<ReplayEvent> events, int frames)
    {
        int count = r.Read7BitEncodedInt();
        // A frame notes a few changes at most (its screen, a sign-in, the name card, the demo).
        if (count < 0 || count > MaxEvents || count > 4L * frames + 64) throw new InvalidDataException();
        for (int i = 0; i < count; i++)
        {
            int frame = r.Read7BitEncodedInt();
            var kind = (ReplayChange)r.ReadByte();
            int a = r.Read7BitEncodedInt(), b = r.Read7BitEncodedInt();
            var text = ReadText(r);
            // In frame order, inside the attempt, and a screen never of no size.
            if (frame < 0 || frame > frames || (events.Count > 0 && frame < events[^1].Frame)) throw new InvalidDataException();
            if (kind is not (ReplayChange.Screen or ReplayChange.SignedIn or ReplayChange.NameCard or ReplayChange.Demo)) throw new InvalidDataException();
            if (kind == ReplayChange.Screen && (a <= 0 || b <= 0)) throw new InvalidDataException();
            if (kind == ReplayChange.Screen) (a, b) = (Math.Min(a, MaxScreenSide), Math.Min(b, MaxScreenSide));
            events.Add(new ReplayEvent(frame, kind, a, b, text));
        }
    }

    private static void WriteFrames(BinaryWriter w, List<ReplayFrame> frames, int format)
    {
        w.Write(frames.Count);
        int i = 0;
        while (i < frames.Count)
        {
            var frame = frames[i];
            w.Write(FrameTag);
            w.Write(frame.Delta);
            WriteInput(w, frame.Input, format);
            int run = 0;
            while (i + 1 + run < frames.Count && SameFrame(frames[i + 1 + run], frame)) run++;
            if (run > 0)
            {
                w.Write(RepeatTag);
                w.Write7BitEncodedInt(run);
            }
            i += 1 + run;
        }
    }

    /// <summary>
    /// Comparing bits keeps frame times exact: 0 and -0 stay apart, and a NaN matches itself. The
    /// recorder shares one input object across unchanged frames, so the reference test usually
    /// spares the full comparison.
    /// </summary>
    private static bool SameFrame(ReplayFrame a, ReplayFrame b) =>
        BitConverter.SingleToInt32Bits(a.Delta) == BitConverter.SingleToInt32Bits(b.Delta) &&
        (ReferenceEquals(a.Input, b.Input) || a.Input.Equals(b.Input));

    private static void ReadFrames(BinaryReader r, List<ReplayFrame> frames, int format)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > MaxFrames) throw new InvalidDataException();
        while (frames.Count < count)
        {
            byte tag = r.ReadByte();
            if (tag == FrameTag)
            {
                var delta = r.ReadSingle();
                // A frame time is what a clock measured: never negative, never endless.
                if (!float.IsFinite(delta) || delta < 0) throw new InvalidDataException();
                frames.Add(new ReplayFrame(delta, ReadInput(r, format)));
            }
            else if (tag == RepeatTag && frames.Count > 0)
            {
                int run = r.Read7BitEncodedInt();
                if (run < 1 || run > count - frames.Count) throw new InvalidDataException();
                var last = frames[^1];
                for (int k = 0; k < run; k++) frames.Add(last);
            }
            else throw new InvalidDataException();
        }
    }

    private static void WriteInput(BinaryWriter w, InputFrame f, int format)
    {
        w.Write7BitEncodedInt64((long)f.KeysHeld);
        w.Write7BitEncodedInt64((long)f.KeysPressed);
        w.Write7BitEncodedInt64((long)f.KeysReleased);
        w.Write(f.Mouse);
        WriteVector(w, f.MousePosition);
        w.Write(f.MouseWheel);
        w.Write((byte)f.Touches.Count);
        foreach (var t in f.Touches)
        {
            w.Write7BitEncodedInt(t.FingerId);
            WriteVector(w, t.Position);
            w.Write((byte)t.Phase);
        }
        w.Write(f.GamepadPresent);
        w.Write7BitEncodedInt((int)f.PadHeld);
        w.Write7BitEncodedInt((int)f.PadDown);
        w.Write7BitEncodedInt((int)f.PadUp);
        WriteVector(w, f.LeftStick);
        if (format < 2) return;
        w.Write(f.HasFocus);
        w.Write(f.Typed);
    }

    private static InputFrame ReadInput(BinaryReader r, int format)
    {
        var f = new InputFrame
        {
            KeysHeld = (ulong)r.Read7BitEncodedInt64(),
            KeysPressed = (ulong)r.Read7BitEncodedInt64(),
            KeysReleased = (ulong)r.Read7BitEncodedInt64(),
            Mouse = r.ReadUInt16(),
            MousePosition = ReadVector(r),
            MouseWheel = r.ReadSingle(),
        };
        int touches = r.ReadByte();
        if (touches > MaxTouches) throw new InvalidDataException();
        for (int i = 0; i < touches; i++)
        {
            int id = r.Read7BitEncodedInt();
            var position = ReadVector(r);
            int phase = r.ReadByte();
            if (phase > (int)TouchPhase.Canceled) throw new InvalidDataException();
            f.Touches.Add(new Touch(id, position, (TouchPhase)phase));
        }
        f.GamepadPresent = r.ReadBoolean();
        f.PadHeld = (uint)r.Read7BitEncodedInt();
        f.PadDown = (uint)r.Read7BitEncodedInt();
        f.PadUp = (uint)r.Read7BitEncodedInt();
        f.LeftStick = ReadVector(r);
        if (format >= 2)
        {
            f.HasFocus = r.ReadBoolean();
            f.Typed = ReadText(r);
        }
        return f;
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static string ReadText(BinaryReader r)
    {
        var text = r.ReadString();
        if (text.Length > MaxText) throw new InvalidDataException();
        return text;
    }

    // FNV-1a over the stored body: enough to tell a damaged or cut file from a good one.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        // The standard 64-bit FNV-1a start value and prime. The multiplication is meant to wrap at
        // 64 bits, and changing either number would make existing replays read as damaged.
        ulong hash = 0xCBF29CE484222325UL;
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= 0x100000001B3UL;
        }
        return hash;
    }
}

/// <summary>A read-only stream that ends in <see cref="InvalidDataException"/> once more than a set number of bytes came through.</summary>
internal sealed class CappedStream(Stream inner, long cap) : Stream
{
    private long _read;

    public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));
    public override int Read(Span<byte> buffer) => Count(inner.Read(buffer));

    private int Count(int n)
    {
        _read += n;
        if (_read > cap) throw new InvalidDataException("inflates beyond the largest replay");
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _read; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
