/*
 * Checks how IWebManager turns its three link calls into an announcement on OnFunctionCall and a
 * request to the platform's IUrlOpener. Start swaps in a recording opener, lets a test write a
 * links file into the data directory, and only then starts the app. The tests then compare the
 * announced names with the addresses that reached the opener, including for overridden, refused
 * and unreadable settings.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class WebManagerTests
{
    /// <summary>Notes each address asked for and how many link calls had been announced at that moment.</summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<(string Url, int AnnouncedBefore)> Opened = new();
        public int Announced;
        public bool Open(string url)
        {
            Opened.Add((url, Announced));
            return true;
        }
    }

    /// <summary>
    /// The harness is built with start: false so that prepare can write its file before App.Start
    /// runs. The subscription raises Announced on each call, which lets the opener note how many
    /// announcements came before it. The caller must dispose the returned Game.
    /// </summary>
    private static (GameHarness Game, RecordingOpener Opener, IWebManager Web, List<string> Calls) Start(Action<string>? prepare = null)
    {
        var opener = new RecordingOpener();
        var game = new GameHarness(configure: p => p.Urls = opener, start: false);
        prepare?.Invoke(game.DataDir);
        game.App.Start();
        var web = game.Resolve<IWebManager>();
        var calls = new List<string>();
        web.OnFunctionCall.Subscribe(name =>
        {
            calls.Add(name);
            opener.Announced++;
        });
        return (game, opener, web, calls);
    }

    [Theory]
    [InlineData("OpenContactUs", "https://example.com/contact-us")]
    [InlineData("OpenPrivacy", "https://example.com/privacy-policy/")]
    [InlineData("OpenStore", "https://example.com/tintfall")]
    public void Each_link_is_announced_once_before_the_browser_is_asked(string operation, string url)
    {
        var (game, opener, web, calls) = Start();
        using var _ = game;
        Action open = operation switch
        {
            "OpenContactUs" => web.OpenContactUs,
            "OpenPrivacy" => web.OpenPrivacy,
            _ => web.OpenStore,
        };

        open();
        open();

        Assert.Equal([operation, operation], calls);
        // The number proves the order: the first open sees 1 announcement and the second sees 2.
        // Asking the browser first would record 0 and 1.
        Assert.Equal([(url, 1), (url, 2)], opener.Opened);
    }

    [Fact]
    public void The_players_links_file_overrides_only_the_addresses_it_names()
    {
        var (game, opener, web, _) = Start(dir =>
            File.WriteAllText(Path.Combine(dir, LinkSettings.FileName), "{\"PrivacyUrl\":\"http://my.example.org/privacy\"}"));
        using var _ = game;

        web.OpenPrivacy();
        web.OpenContactUs();

        // PrivacyUrl is the one key in the file, so the contact address must still be the default.
        Assert.Equal(["http://my.example.org/privacy", "https://example.com/contact-us"], opener.Opened.Select(o => o.Url));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("calc.exe")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https:relative-looking")]
    public void Addresses_that_are_not_plain_web_pages_are_refused_with_a_log_line(string address)
    {
        var (game, opener, web, calls) = Start(dir =>
            File.WriteAllText(Path.Combine(dir, LinkSettings.FileName),
                System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["StoreUrl"] = address })));
        using var _ = game;

        web.OpenStore();

        // The announcement is still made for a refused address; only the opener is left uncalled.
        Assert.Equal(["OpenStore"], calls);
        Assert.Empty(opener.Opened);
        Assert.Contains(game.Logs.Messages, m => m.Contains("Refused to open"));
    }

    [Fact]
    public void An_unreadable_links_file_keeps_the_shipped_addresses()
    {
        var (game, opener, web, _) = Start(dir => File.WriteAllText(Path.Combine(dir, LinkSettings.FileName), "{ not json"));
        using var _ = game;

        web.OpenPrivacy();

        Assert.Equal(LinkSettings.DefaultPrivacyUrl, Assert.Single(opener.Opened).Url);
        // The failed read must also leave a log message naming the file, so falling back to
        // defaults is not silent.
        Assert.Contains(game.Logs.Messages, m => m.Contains(LinkSettings.FileName));
    }
}
