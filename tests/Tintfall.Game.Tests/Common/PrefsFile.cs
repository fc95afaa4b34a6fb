/*
 * Lets tests read and plant prefs.json directly, without the service under test, using its three
 * sections: ints, floats and strings.
 */
using System.Text.Json;

namespace Tintfall.Tests;

/// <summary>Reads prefs.json the way a person inspecting the data folder would.</summary>
internal static class PrefsFile
{
    public static JsonElement Read(string path)
    {
        // The clone outlives the document, which is disposed on return.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    public static string? StringAt(string path, string key) =>
        Read(path).TryGetProperty("strings", out var s) && s.TryGetProperty(key, out var v) ? v.GetString() : null;

    /// <summary>
    /// Arguments go in as raw JSON objects; a record inside strings must pass through Quote first.
    /// </summary>
    public static void Write(string dataDir, string ints = "{}", string floats = "{}", string strings = "{}") =>
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"ints\":{ints},\"floats\":{floats},\"strings\":{strings}}}");

    public static string Quote(string json) => JsonSerializer.Serialize(json);
}
