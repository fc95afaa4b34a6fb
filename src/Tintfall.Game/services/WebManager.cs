using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Opens the game's web pages in the system browser. Addresses come from a settings file the player can
/// edit, so only plain http and https addresses are handed on; anything else could start a program.
/// </summary>
public sealed class WebManager : IWebManager
{
    private readonly IUrlOpener _urlOpener;
    private readonly ILogger _log;
    private readonly LinkSettings _links;

    public WebManager(AppSettings settings, IUrlOpener urlOpener, ILogger<WebManager> log)
    {
        _urlOpener = urlOpener;
        _log = log;
        _links = LinkSettings.Load(settings, log);
    }

    public EventStream<string> OnFunctionCall { get; } = new();

    public void OpenContactUs()
    {
        OnFunctionCall.Fire(nameof(OpenContactUs));
        Open(_links.ContactUrl);
    }

    public void OpenPrivacy()
    {
        OnFunctionCall.Fire(nameof(OpenPrivacy));
        Open(_links.PrivacyUrl);
    }

    public void OpenStore()
    {
        OnFunctionCall.Fire(nameof(OpenStore));
        Open(_links.StoreUrl);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    private void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.LogWarning("Refused to open \"{Url}\": only http and https addresses are opened", url);
            return;
        }
        if (!_urlOpener.Open(url)) _log.LogWarning("The browser could not be asked to open {Url}", url);
    }
}
