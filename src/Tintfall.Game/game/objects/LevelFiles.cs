using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Reads the level templates from content/levels/*.json and registers each good one as "Levels/" + its file name.
/// A file that cannot be read or breaks a limit is left out with one log line naming the file and the field;
/// the level loader then falls back to a random template for that number.
/// </summary>
public static class LevelFiles
{
    public const string FolderName = "levels";
    public const string ResourceFolder = "Levels/";

    /// <summary>
    /// Registers the content folder's level templates. The files are read and checked on another thread from now
    /// (the game's start goes on meanwhile); the good ones are there from the first time anything under
    /// <see cref="ResourceFolder"/> is asked for.
    /// </summary>
    public static void RegisterAll(ResourceRegistry resources, string contentDirectory, ILogger log)
    {
        var read = Task.Run(() => ReadAll(contentDirectory, log));
        resources.RegisterFolder(ResourceFolder, () => read.GetAwaiter().GetResult());
    }

    /// <summary>Every good template of the content folder by resource path, in file name order.</summary>
    private static List<(string Path, object Asset)> ReadAll(string contentDirectory, ILogger log)
    {
        var templates = new List<(string, object)>();
        var folder = Path.Combine(contentDirectory, FolderName);
        if (!Directory.Exists(folder))
        {
            log.LogError("No level templates: folder {Folder} is missing", folder);
            return templates;
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (Load(file, log) is not { } plan) continue;
            var name = Path.GetFileNameWithoutExtension(file);
            templates.Add((ResourceFolder + name, LevelTemplates.Level(name, plan)));
        }
        return templates;
    }

    /// <summary>Far larger than any level: a board of a few hundred cubes is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The checked template of one file, or null after one log line saying why it was refused.</summary>
    public static LevelPlan? Load(string path, ILogger log)
    {
        var file = Path.GetFileName(path);
        // A level file is a few kilobytes; a pipe or a device in its place would never end.
        if (SavedFile.ReadText(path, MaxFileBytes, out var problem) is not { } text)
        {
            log.LogError("Level template {File} refused: field {Field} cannot be read ({Reason})", file, "(file)", problem);
            return null;
        }
        return Parse(file, text, log);
    }

    /// <summary>Parses and checks template text; <paramref name="file"/> names it in the log.</summary>
    public static LevelPlan? Parse(string file, string text, ILogger log)
    {
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, LevelJson.Default.LevelData);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(document)" : e.Path.TrimStart('$', '.');
            log.LogError("Level template {File} refused: field {Field} is not valid JSON for a level ({Reason})", file, field, FirstSentence(e.Message));
            return null;
        }
        if (data is null)
        {
            log.LogError("Level template {File} refused: field {Field} is empty", file, "(document)");
            return null;
        }
        if (!LevelPlan.TryCreate(data, out var plan, out var badField, out var reason))
        {
            log.LogError("Level template {File} refused: field {Field} {Reason}", file, badField, reason);
            return null;
        }
        return plan;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        var s = end > 0 ? message[..end] : message;
        return s.ReplaceLineEndings(" ");
    }
}

/// <summary>
/// How a level file is read, generated at build time so that the first file read needs no reflection over the
/// template's classes (the level files are read while the game starts).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A misspelt field would otherwise be dropped silently and the level built with a default.
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJson : JsonSerializerContext;
