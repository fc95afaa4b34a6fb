/*
 * Checks the desktop services around the game with substitutes in place of the real devices: a
 * flag says there is no sound device, a delegate takes the place of starting a process, and a
 * dictionary takes the place of the font folders. Where a service declines to act, the captured
 * log lines are part of the evidence, next to its return value or state. The tests share nothing,
 * so their order does not matter.
 */
using System.Diagnostics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

public class PlatformTests
{
    [Fact]
    public void Without_a_sound_device_nothing_is_mixed_or_rendered_and_one_line_says_so()
    {
        var logs = new CapturingLoggerFactory();
        // The render delegate throws, so a call below that rendered the loop on this thread would
        // end the test with an exception.
        var loop = new MusicLoop("test", () => throw new InvalidOperationException("rendered"));
        using var output = new RaylibAudioOutput(logs, devicePresent: false);

        output.PrepareMusic(loop);
        output.PlayMusic(loop);
        output.DuckMusic();
        output.PlayOneShot(new AudioClip("click", [0.5f, 0.2f], 44100), 1f);

        Assert.False(output.Available);
        Assert.False(loop.Requested);
        // Four calls are made without a device, yet one line must match: none at all fails here,
        // and so does one per call.
        Assert.Single(logs.Lines, l => l.Message.Contains("plays silently"));
    }

    /// <summary>
    /// The file, javascript and mailto rows are well-formed absolute addresses, so parsing alone
    /// cannot decide; the scheme has to be looked at. The padded row must still open.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/contact?x=1&y=2", true)]
    [InlineData("  https://example.com/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_browser(string url, bool opened)
    {
        var logs = new CapturingLoggerFactory();
        var started = new List<ProcessStartInfo>();
        // Answering true as a successful start would, the delegate records each request, so the
        // count below shows that a refused address never got as far as a start.
        var opener = new SystemUrlOpener(logs, info => { started.Add(info); return true; });

        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened) Assert.Contains(logs.Messages, m => m.Contains("Refused"));
    }

    [Fact]
    public void The_address_is_one_argument_never_a_shell_command()
    {
        SystemUrlOpener.IsWebAddress("https://example.com/a b;rm -rf ~", out var uri);
        var info = SystemUrlOpener.CreateStartInfo(uri);
        if (OperatingSystem.IsWindows()) return;
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // Entries of ArgumentList reach the program whole, without being split at blanks.
        // Arguments must stay empty, since Process.Start rejects a start info that fills both.
        Assert.Equal(new[] { uri.AbsoluteUri }, info.ArgumentList);
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void A_browser_that_cannot_start_is_a_false_answer_and_a_log_line()
    {
        var logs = new CapturingLoggerFactory();
        // Win32Exception is what Process.Start throws when the program is not found.
        var opener = new SystemUrlOpener(logs, _ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));
        Assert.False(opener.Open("https://example.com"));
        Assert.Contains(logs.Messages, m => m.Contains("could not be started"));
    }

    [Fact]
    public void Fonts_are_picked_by_preference_not_by_folder_order()
    {
        var listing = new Dictionary<string, string[]>
        {
            ["/a"] = ["/a/misc/FreeSansBold.ttf", "/a/misc/Readme.txt"],
            ["/b"] = ["/b/truetype/liberation/LiberationSans-Bold.ttf", "/b/truetype/dejavu/DejaVuSans-Bold.ttf"],
        };
        // Folder /a is searched first and has a usable font, and Liberation is listed ahead of
        // DejaVu in /b, so DejaVu can win only through its place in BoldNames.
        var found = FontFinder.Find(FontFinder.BoldNames, ["/a", "/missing", "/b"], f => listing.TryGetValue(f, out var files) ? files : []);
        Assert.Equal("/b/truetype/dejavu/DejaVuSans-Bold.ttf", found);
        Assert.Null(FontFinder.Find(FontFinder.BoldNames, ["/missing"], _ => []));
    }
}
