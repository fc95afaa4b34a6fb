using System.Diagnostics;

namespace Tintfall.Desktop.Tests;

/// <summary>Runs the built program (or this test assembly's render check) as a child process, on a virtual display when asked.</summary>
public static class WindowProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string BinDirectory => AppContext.BaseDirectory;
    public static string GameAssembly => Path.Combine(BinDirectory, "Tintfall.dll");
    public static string TestAssembly => typeof(WindowProcess).Assembly.Location;

    public static bool HasXvfbRun => FindOnPath("xvfb-run") is not null;

    /// <summary>Presses real keys on a virtual display.</summary>
    public static bool HasXdotool => FindOnPath("xdotool") is not null;

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    public static string DotnetHost =>
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? p : "dotnet";

    public static Result Run(IEnumerable<string> args, bool virtualDisplay, Action<IDictionary<string, string?>>? environment = null)
    {
        // Two xvfb-run -a started at the same moment can pick the same display number; the loser just tries again.
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(args, virtualDisplay, environment);
            bool displayRace = virtualDisplay && result.Error.Contains("Xvfb failed to start");
            if (!displayRace || attempt == 3) return result;
        }
    }

    private static Result RunOnce(IEnumerable<string> args, bool virtualDisplay, Action<IDictionary<string, string?>>? environment)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = BinDirectory,
        };
        if (virtualDisplay)
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", DotnetHost }) info.ArgumentList.Add(a);
        }
        else info.FileName = DotnetHost;
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);

        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + info.FileName);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A hung window must fail the test run rather than stall it.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not finish");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
