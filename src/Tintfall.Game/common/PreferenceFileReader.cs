using System.Text.Json;

namespace Tintfall;

/// <summary>
/// Reads prefs.json key by key, so that damage costs only what is damaged: a byte-order mark is skipped, a
/// section name in another case still names its section, an unknown section's values are kept by their JSON
/// kind, a value of the wrong kind loses only its own key, and a file cut short keeps every key before the cut.
/// Only a file with no JSON object at its start holds nothing to keep.
/// </summary>
internal static class PreferenceFileReader
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string StringsSection = "strings";

    public enum Kind { Int, Float, String }

    public readonly record struct Entry(string Key, Kind Kind, int Int, float Float, string? Text);

    public sealed class Result
    {
        /// <summary>The readable values, in file order; a later one for the same key replaces an earlier one.</summary>
        public List<Entry> Entries { get; } = new();
        /// <summary>Keys (or parts of the file) that could not be read.</summary>
        public List<string> Lost { get; } = new();
        /// <summary>What was wrong besides lost keys, such as a section name in another case.</summary>
        public List<string> Problems { get; } = new();
        /// <summary>A section whose name was read but whose object could not be: where the damage is, for reading on.</summary>
        internal string? OpeningSection { get; set; }
        /// <summary>No JSON object at all: there is nothing to keep.</summary>
        public bool NotAStore { get; set; }
        public bool Damaged => NotAStore || Lost.Count > 0 || Problems.Count > 0;
    }

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        bytes = SavedFile.WithoutByteOrderMark(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        Kind? section = null;
        bool inSection = false;
        long failedAt;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                FromAnyKey(bytes, result);
                return result;
            }
            ReadProperties(ref reader, result, ref section, ref inSection, resumed: false);
            // Anything after the closing brace is damage too, though every key before it was read.
            if (reader.Read()) result.Problems.Add("text after the end");
            return result;
        }
        catch (JsonException)
        {
            if (reader.BytesConsumed == 0 && reader.TokenType == JsonTokenType.None)
            {
                FromAnyKey(bytes, result);
                return result;
            }
            failedAt = ReadOnFrom(ref reader);
        }
        Opening(result, ref section, ref inSection);
        Resume(bytes, failedAt, result, section, inSection);
        return result;
    }

    /// <summary>
    /// A file that does not start with an object (a stray byte before it, or its start lost): the sections are looked
    /// for from the first key on. Only a file in which no section is found holds nothing to keep.
    /// </summary>
    private static void FromAnyKey(ReadOnlySpan<byte> bytes, Result result)
    {
        Resume(bytes, 0, result, section: null, inSection: false);
        if (result.Entries.Count == 0) result.NotAStore = true;
        else result.Problems.Add("no object at its start");
    }

    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Reads on past a damaged stretch: from the next quote that starts a key (a string followed by a colon),
    /// the rest of the file is read as if an object began there, and a key found that way belongs to the section
    /// the damage was in, unless it opens a section of its own. Each new piece of damage starts the search again
    /// further on, so the keys between two damaged stretches are kept as well.
    /// </summary>
    private static void Resume(ReadOnlySpan<byte> bytes, long failedAt, Result result, Kind? section, bool inSection)
    {
        // The object read from a key starts one byte early, at a '{' put in place of the byte before the key (two
        // early, '{"', for a key whose opening quote the damage took). The copy has a byte of its own in front, so
        // that even a key at the very start has one before it.
        var work = new byte[bytes.Length + 1];
        bytes.CopyTo(work.AsSpan(1));
        long from = failedAt;
        for (int attempt = 0; ; attempt++)
        {
            // A real file is damaged in a few places; one that is damaged everywhere is noise, and reading it on
            // and on would only cost time and memory.
            if (attempt == MaxStretches)
            {
                Stretch(result, $"the bytes from {from} to the end (damaged throughout)");
                return;
            }
            int lead = 2;
            int at = (int)Math.Clamp(from, 0, bytes.Length);
            int start = BareKey(bytes, at);
            // Looking from a string that was read: the key that lost its quote may come right after it.
            if (start < 1 && at < bytes.Length && bytes[at] == (byte)'"') start = BareKey(bytes, AfterString(bytes, at));
            if (start < 1)
            {
                lead = 1;
                start = NextKey(bytes, (int)Math.Clamp(from, 0, bytes.Length));
            }
            if (start < 0)
            {
                Stretch(result, $"the bytes from {from} to the end");
                return;
            }
            if (!OnlyClosers(bytes[(int)from..start]))
                Stretch(result, start > from + 1 ? $"the bytes {from} to {start - 1}" : $"the byte {from}");
            else if (!result.Damaged) result.Problems.Add($"a closing brace out of place at byte {from}");
            var (first, second) = (work[start + 1 - lead], work[start]);
            work[start + 1 - lead] = (byte)'{';
            if (lead == 2) work[start] = (byte)'"';
            // Read in a window well larger than any value: a reader that fails may copy all it was given into its message.
            var window = work.AsSpan(start + 1 - lead);
            if (window.Length > Window) window = window[..Window];
            var reader = new Utf8JsonReader(window, Options);
            try
            {
                reader.Read();
                ReadProperties(ref reader, result, ref section, ref inSection, resumed: true);
                // The real object's end, or an end within it: whatever follows is read the same way.
                from = start - lead + reader.BytesConsumed;
                if (from >= bytes.Length) return;
                if (!reader.Read()) return;
                from = start - lead + reader.BytesConsumed;
                throw new JsonException();
            }
            catch (JsonException)
            {
                from = Math.Max(start + 1, start - lead + ReadOnFrom(ref reader));
                Opening(result, ref section, ref inSection);
            }
            finally
            {
                work[start + 1 - lead] = first;
                work[start] = second;
            }
            // Closing braces and the like between the stretch and the next key are no damage of their own.
            if (OnlyClosers(bytes[(int)Math.Min(from, bytes.Length)..]))
                return;
        }
    }

    private const int MaxStretches = 32;
    private const int Window = 256 << 10;

    /// <summary>
    /// Where to look for the next key after the reader failed: after the last token it read, or at it when that was a
    /// string (a key the damage made it read as a value) or a key (whose value the window cut).
    /// </summary>
    private static long ReadOnFrom(ref Utf8JsonReader reader) =>
        reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName ? reader.TokenStartIndex : reader.BytesConsumed;

    /// <summary>Damage right after a section's name: the keys found after it are that section's.</summary>
    private static void Opening(Result result, ref Kind? section, ref bool inSection)
    {
        if (result.OpeningSection is not { } name) return;
        result.OpeningSection = null;
        section = SectionOf(name, result);
        inSection = true;
    }

    /// <summary>Names a lost key or damaged stretch; past a dozen, one entry says there were more, so the log line stays readable.</summary>
    private static void Stretch(Result result, string what)
    {
        const int Named = 12;
        if (result.Lost.Count < Named) result.Lost.Add(what);
        else if (result.Lost.Count == Named) result.Lost.Add("more besides");
    }

    private static bool OnlyClosers(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest)
            if (b is not ((byte)'}' or (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t' or (byte)',')) return false;
        return true;
    }

    /// <summary>
    /// Where a key begins right at <paramref name="from"/> whose opening quote is gone (a damaged closing quote
    /// before it made the string before run on into it): a plain name, then a quote and a colon. -1 if none.
    /// </summary>
    private static int BareKey(ReadOnlySpan<byte> bytes, int from)
    {
        int p = from;
        while (p < bytes.Length && bytes[p] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t' or (byte)',') p++;
        int q = p;
        while (q < bytes.Length && bytes[q] is not ((byte)'"' or (byte)'\\' or (byte)'{' or (byte)'}' or (byte)'[' or (byte)']' or (byte)':' or (byte)',' or (byte)' ')) q++;
        if (q == p || q >= bytes.Length || bytes[q] != (byte)'"') return -1;
        int k = q + 1;
        while (k < bytes.Length && bytes[k] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') k++;
        return k < bytes.Length && bytes[k] == (byte)':' ? p : -1;
    }

    /// <summary>The index right after the string that opens at <paramref name="quote"/>.</summary>
    private static int AfterString(ReadOnlySpan<byte> bytes, int quote)
    {
        int j = quote + 1;
        while (j < bytes.Length && bytes[j] != (byte)'"')
        {
            if (bytes[j] == (byte)'\\') j++;
            j++;
        }
        return Math.Min(j + 1, bytes.Length);
    }

    /// <summary>The index of the next quote at or after <paramref name="from"/> that opens a string followed by a colon; -1 if none.</summary>
    private static int NextKey(ReadOnlySpan<byte> bytes, int from)
    {
        for (int i = from; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'"' || (i > 0 && bytes[i - 1] == (byte)'\\')) continue;
            int j = i + 1;
            while (j < bytes.Length && bytes[j] != (byte)'"')
            {
                if (bytes[j] == (byte)'\\') j++;
                j++;
            }
            int k = j + 1;
            while (k < bytes.Length && bytes[k] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') k++;
            if (k < bytes.Length && bytes[k] == (byte)':') return i;
        }
        return -1;
    }

    /// <summary>
    /// The properties of the root object: sections and their keys. Read <paramref name="resumed"/> after damage, a
    /// plain value belongs to the section the damage was in.
    /// </summary>
    private static void ReadProperties(ref Utf8JsonReader reader, Result result, ref Kind? section, ref bool inSection, bool resumed)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = TextOf(ref reader) ?? "(unreadable name)";
            result.OpeningSection = name;
            reader.Read();
            result.OpeningSection = null;
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                section = SectionOf(name, result);
                // Left set when the section ends: after damage, a brace read as its end may not have been one.
                inSection = true;
                ReadSection(ref reader, section, result);
                continue;
            }
            // A section's name whose object the damage broke: the keys found after it are still that section's.
            if (KnownSection(name) is { } broken)
            {
                section = broken;
                inSection = true;
                Stretch(result, $"the start of section \"{name}\"");
                // Its keys are looked for from here, not skipped inside whatever the damage made of its start.
                throw new JsonException("a section that does not start as one");
            }
            // A plain value outside any section follows one whose end came too early (a stray brace): it is read as
            // a key of that section.
            if (inSection && (section is not null || SavedKeys.Canonical(name) != name || SavedKeys.IsKnown(name)) && TryValue(section, ref reader, name, out var entry))
            {
                result.Entries.Add(entry);
                if (!resumed) result.Problems.Add($"\"{name}\" outside its section");
                continue;
            }
            Stretch(result, inSection ? $"\"{name}\"" : $"section \"{name}\"");
            reader.Skip();
        }
    }

    private static void ReadSection(ref Utf8JsonReader reader, Kind? section, Result result)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = TextOf(ref reader);
            reader.Read();
            if (key is null)
            {
                Stretch(result, "a key whose name is not valid text");
                reader.Skip();
            }
            else if (TryValue(section, ref reader, key, out var entry)) result.Entries.Add(entry);
            else
            {
                Stretch(result, $"\"{key}\"");
                // A list or an object where the section holds plain values is damage (a stray bracket), not a
                // value: the keys that follow it are looked for from here rather than skipped inside it.
                if (section is not null && reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                    throw new JsonException("a list or object in place of a value");
                reader.Skip();
            }
        }
    }

    private static Kind? KnownSection(string name) => name.ToLowerInvariant() switch
    {
        IntsSection => Kind.Int,
        FloatsSection => Kind.Float,
        StringsSection => Kind.String,
        _ => null,
    };

    /// <summary>The section a name stands for; null for an unknown one, whose values are kept by their JSON kind.</summary>
    private static Kind? SectionOf(string name, Result result)
    {
        Kind? section = name.ToLowerInvariant() switch
        {
            IntsSection => Kind.Int,
            FloatsSection => Kind.Float,
            StringsSection => Kind.String,
            _ => null,
        };
        if (section is null) result.Problems.Add($"unknown section \"{name}\"");
        else if (name is not (IntsSection or FloatsSection or StringsSection)) result.Problems.Add($"section \"{name}\"");
        return section;
    }

    /// <summary>The token's text; null when its bytes are not valid UTF-8.</summary>
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool TryValue(Kind? section, ref Utf8JsonReader reader, string key, out Entry entry)
    {
        entry = default;
        var token = reader.TokenType;
        switch (section)
        {
            case Kind.Int when token == JsonTokenType.Number && reader.TryGetInt32(out var i):
                entry = new Entry(key, Kind.Int, i, 0, null);
                return true;
            case Kind.Float when token == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(key, Kind.Float, 0, f, null);
                return true;
            case Kind.Float when token == JsonTokenType.String && NamedFloat(TextOf(ref reader)) is { } named:
                entry = new Entry(key, Kind.Float, 0, named, null);
                return true;
            case Kind.String or null when token == JsonTokenType.String && TextOf(ref reader) is { } text:
                entry = new Entry(key, Kind.String, 0, 0, text);
                return true;
            case null when token == JsonTokenType.Number && reader.TryGetInt32(out var n):
                entry = new Entry(key, Kind.Int, n, 0, null);
                return true;
            case null when token == JsonTokenType.Number && reader.TryGetSingle(out var g) && float.IsFinite(g):
                entry = new Entry(key, Kind.Float, 0, g, null);
                return true;
            default:
                return false;
        }
    }

    /// <summary>NaN and the infinities, which the store writes as these strings.</summary>
    private static float? NamedFloat(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
