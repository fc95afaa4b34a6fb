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
        var file = SettingsFile.Read<Overrides>(path, log, "The links file", "its addresses are ignored");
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
