using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The web addresses the game opens. They ship in links.json in the content folder; a links.json of the
/// player's own in the data folder overrides any address it names.
/// </summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";

    public const string DefaultContactUrl = "https://example.com/contact-us";
    public const string DefaultPrivacyUrl = "https://example.com/privacy-policy/";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string ContactUrl = DefaultContactUrl;
    public string PrivacyUrl = DefaultPrivacyUrl;
    public string StoreUrl = Constants.StoreUrl;

    /// <summary>The shipped addresses, then the player's overrides; a missing or unreadable file changes nothing.</summary>
    public static LinkSettings Load(AppSettings settings, ILogger log)
    {
        var links = new LinkSettings();
        links.MergeFrom(Path.Combine(settings.ContentDirectory, FileName), log);
        links.MergeFrom(Path.Combine(settings.DataDirectory, FileName), log);
        return links;
    }

    private void MergeFrom(string path, ILogger log)
    {
        if (AtomicFile.NotAFile(path) is { } what)
        {
            log.LogWarning("The links file {Path} is {What}, not a file; its addresses are ignored", path, what);
            return;
        }
        if (!File.Exists(path)) return;
        Overrides? file;
        try
        {
            file = JsonSerializer.Deserialize<Overrides>(File.ReadAllText(path), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.LogWarning("The links file {Path} could not be read ({Reason}); its addresses are ignored", path, e.Message);
            return;
        }
        if (file is null) return;
        if (!string.IsNullOrWhiteSpace(file.ContactUrl)) ContactUrl = file.ContactUrl.Trim();
        if (!string.IsNullOrWhiteSpace(file.PrivacyUrl)) PrivacyUrl = file.PrivacyUrl.Trim();
        if (!string.IsNullOrWhiteSpace(file.StoreUrl)) StoreUrl = file.StoreUrl.Trim();
    }

    // Every entry is optional, so that a player's file can name just the one address it changes.
    private sealed class Overrides
    {
        public string? ContactUrl = null;
        public string? PrivacyUrl = null;
        public string? StoreUrl = null;
    }
}
