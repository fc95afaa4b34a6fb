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
        /// <summary>No JSON object at all: there is nothing to keep.</summary>
        public bool NotAStore { get; set; }
        public bool Damaged => NotAStore || Lost.Count > 0 || Problems.Count > 0;
    }

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        if (bytes.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        bool rootStarted = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.NotAStore = true;
                return result;
            }
            rootStarted = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = TextOf(ref reader) ?? "(unreadable name)";
                reader.Read();
                var section = SectionOf(name, result);
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    result.Lost.Add($"section \"{name}\"");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = TextOf(ref reader);
                    reader.Read();
                    if (key is null)
                    {
                        result.Lost.Add("a key whose name is not valid text");
                        reader.Skip();
                    }
                    else if (TryValue(section, ref reader, key, out var entry)) result.Entries.Add(entry);
                    else
                    {
                        result.Lost.Add($"\"{key}\"");
                        reader.Skip();
                    }
                }
            }
            // Anything after the closing brace is damage too, though every key before it was read.
            if (reader.Read()) result.Problems.Add("text after the end");
        }
        catch (JsonException)
        {
            if (!rootStarted) result.NotAStore = true;
            else result.Lost.Add($"everything from byte {reader.BytesConsumed}");
        }
        return result;
    }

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
