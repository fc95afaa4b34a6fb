using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The built program running in the background, for tests that act on it while it plays: wait for a line it
/// prints, send it a signal, then collect how it ended. Killed when disposed if it is still running.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _error = new();
    private readonly TaskCompletionSource _outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errorClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="virtualDisplay">Run under xvfb-run; <see cref="Pid"/> is still the game's own process.</param>
    public RunningGame(IEnumerable<string> args, bool virtualDisplay = false, Action<IDictionary<string, string?>>? environment = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = WindowProcess.BinDirectory,
            FileName = virtualDisplay ? "xvfb-run" : WindowProcess.DotnetHost,
        };
        // A server number of its own, far above where xvfb-run -a starts counting: two runs started at the same
        // moment by other tests can pick the same number, and the loser's game then meets a server going away.
        if (virtualDisplay)
            foreach (var a in new[] { "-n", FreeServerNumber().ToString(), "-s", "-screen 0 1280x1024x24", WindowProcess.DotnetHost })
                info.ArgumentList.Add(a);
        info.ArgumentList.Add(WindowProcess.GameAssembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { _outputClosed.TrySetResult(); _lines.CompleteAdding(); return; }
            _output.Enqueue(e.Data);
            _lines.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) { _errorClosed.TrySetResult(); return; }
            _error.Enqueue(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _virtualDisplay = virtualDisplay;
    }

    private readonly bool _virtualDisplay;

    /// <summary>The game's own process; under xvfb-run ask only once it has printed something, so that it surely exists.</summary>
    public int Pid => _virtualDisplay ? FindGameUnder(_process.Id) : _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Blocks until the program prints a line containing <paramref name="text"/>; fails if it never does.</summary>
    public void WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (_lines.TryTake(out var line, deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero))
            if (line.Contains(text, StringComparison.Ordinal)) return;
        throw new TimeoutException($"the game never printed \"{text}\"\n{string.Join('\n', _output)}\n{string.Join('\n', _error)}");
    }

    public void Signal(int number)
    {
        if (kill(Pid, number) != 0) throw new InvalidOperationException($"kill({Pid}, {number}) failed: {Marshal.GetLastPInvokeError()}");
    }

    public const int SigTerm = 15;

    /// <summary>Waits for the end; the exit code and everything printed.</summary>
    public WindowProcess.Result WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end\n" + string.Join('\n', _output));
        }
        Task.WaitAll([_outputClosed.Task, _errorClosed.Task], Patience);
        return new WindowProcess.Result(_process.ExitCode, string.Join('\n', _output), string.Join('\n', _error));
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private static int FreeServerNumber()
    {
        while (true)
        {
            int n = Random.Shared.Next(5_000, 60_000);
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
    }

    /// <summary>The dotnet process xvfb-run started, found among its descendants.</summary>
    private static int FindGameUnder(int root)
    {
        foreach (var pid in Descendants(root))
        {
            var cmdline = TryRead($"/proc/{pid}/cmdline");
            if (cmdline is not null && cmdline.Contains("Tintfall.dll", StringComparison.Ordinal)
                && !cmdline.Contains("xvfb-run", StringComparison.Ordinal)) return pid;
        }
        throw new InvalidOperationException("xvfb-run has no game running under it");
    }

    private static IEnumerable<int> Descendants(int pid)
    {
        var children = TryRead($"/proc/{pid}/task/{pid}/children") ?? "";
        foreach (var part in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var child = int.Parse(part);
            yield return child;
            foreach (var grandchild in Descendants(child)) yield return grandchild;
        }
    }

    private static string? TryRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
