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

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise be dropped silently and the level built with a default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Registers every good template of the content folder; returns how many were registered.</summary>
    public static int RegisterAll(ResourceRegistry resources, string contentDirectory, ILogger log)
    {
        var folder = Path.Combine(contentDirectory, FolderName);
        if (!Directory.Exists(folder))
        {
            log.LogError("No level templates: folder {Folder} is missing", folder);
            return 0;
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        // Read and checked side by side (the files share nothing), registered in their order.
        var plans = new LevelPlan?[files.Length];
        Parallel.For(0, files.Length, i => plans[i] = Load(files[i], log));
        int registered = 0;
        for (int i = 0; i < files.Length; i++)
        {
            var file = files[i];
            var plan = plans[i];
            if (plan is null) continue;
            var name = Path.GetFileNameWithoutExtension(file);
            resources.Register(ResourceFolder + name, LevelTemplates.Level(name, plan));
            registered++;
        }
        return registered;
    }

    /// <summary>The checked template of one file, or null after one log line saying why it was refused.</summary>
    public static LevelPlan? Load(string path, ILogger log)
    {
        var file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Level template {File} refused: field {Field} cannot be read ({Reason})", file, "(file)", e.Message);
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
            data = JsonSerializer.Deserialize<LevelData>(text, Options);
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
