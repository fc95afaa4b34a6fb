using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Hands web addresses to the system browser. The address travels as a single argument, never through a shell
/// command line, and only http and https addresses are accepted, so a link can never run anything.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILogger _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemUrlOpener(ILoggerFactory loggerFactory, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = loggerFactory.CreateLogger("Links");
        _start = start ?? StartProcess;
    }

    public bool Open(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _log.LogWarning("Refused to open a link that is not an http or https address");
            return false;
        }
        try
        {
            if (_start(CreateStartInfo(uri))) return true;
            _log.LogWarning("The system browser could not be started");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.LogWarning("The system browser could not be started: {Reason}", e.Message);
            return false;
        }
    }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        var address = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            // The shell's default handler for an http(s) address is the browser; the address is already checked.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}
