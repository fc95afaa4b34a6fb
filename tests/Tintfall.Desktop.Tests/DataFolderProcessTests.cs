/*
 * Runs the built game headless as a child process on a temporary folder and judges it by exit
 * code, error text and the files it leaves. xUnit makes a new instance per test case, so the
 * constructor and Dispose give a case its own folder. The refusal tests plant something odd with
 * Make, let Headless run the game to its end and split its errors with Lines. The SIGTERM test
 * needs the process while it is still playing, so it drives a RunningGame instead.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tintfall.Desktop.Tests;

/// <summary>The real program given a data folder or a replay that is not what the game makes: it refuses at once, in one sentence.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    public DataFolderProcessTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A subfolder, so replays and link targets can lie in _folder without being part of the game's
    /// data.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// The library is looked up at the first call, so the Skip at the top of a test keeps other
    /// systems from reaching it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts something that is not a regular file at <paramref name="path"/>; what stays open is disposed by the caller.</summary>
    private IDisposable? Make(string kind, string path)
    {
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(path); return null;
            // The mode is octal 666, read and write for all, less the umask. A plain open for
            // reading blocks on a pipe with no writer, so a game that tried it would hang.
            case "a pipe": Assert.Equal(0, mkfifo(path, 0b110_110_110)); return null;
            case "a socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Bind creates the file at the path. Unix limits socket paths to about a hundred
                // bytes, so a very long temp path throws here.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case "a link to a file elsewhere":
                var elsewhere = Path.Combine(_folder, "elsewhere.lock");
                // The target exists and is a regular file, so a check that follows the link finds
                // nothing odd.
                File.WriteAllText(elsewhere, "");
                File.CreateSymbolicLink(path, elsewhere);
                return null;
            // This device never reaches an end, so reading the whole "file" would not finish.
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return null;
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); return null;
            case "5 MB of noise": File.WriteAllBytes(path, System.Security.Cryptography.RandomNumberGenerator.GetBytes(5 << 20)); return null;
            default: throw new ArgumentException(kind);
        }
    }

    private static WindowProcess.Result Headless(params string[] args) =>
        WindowProcess.Run([WindowProcess.GameAssembly, "--headless", .. args], virtualDisplay: false, env => env.Remove("DISPLAY"));

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [SkippableTheory]
    [InlineData("a folder")]
    [InlineData("a pipe")]
    [InlineData("a socket")]
    [InlineData("a link to a file elsewhere")]
    public void A_lock_path_that_is_not_a_lock_file_is_refused_with_exit_4_and_a_sentence_naming_it(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and sockets are made with Linux calls");
        var path = Path.Combine(Data, DataFolderLock.FileName);
        // The socket stays open until the test ends; using accepts the null that the other kinds
        // return.
        using var _ = Make(kind, path);

        var run = Headless("--frames", "5", "--data-dir", Data);

        Assert.True(run.ExitCode == 4, $"{kind}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // Single fails on no line as well as on two, so a stack trace after the sentence fails the
        // test.
        var sentence = Assert.Single(Lines(run.Error));
        Assert.Contains(path, sentence);
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json")), "the refused copy played on the folder");
    }

    [SkippableTheory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    [InlineData("a folder")]
    [InlineData("5 MB of noise")]
    public void A_replay_that_is_not_a_replay_file_ends_with_exit_7_and_one_sentence_at_once(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices are made with Linux calls");
        var path = Path.Combine(_folder, "x.tfr");
        using var _ = Make(kind, path);
        // Started before the process, so the limit below includes the game's start-up.
        var clock = Stopwatch.StartNew();

        var run = Headless("--replay", path, "--data-dir", Data);

        Assert.True(run.ExitCode == 7, $"{kind}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var sentence = Assert.Single(Lines(run.Error));
        Assert.StartsWith("The replay cannot be played: x.tfr", sentence);
        // Well within the test process's own patience: refused before anything is played.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"{kind}: took {clock.Elapsed}");
    }

    [SkippableFact]
    public void Sigterm_ends_a_long_headless_replay_with_143()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals");
        // Half an hour of an idle pointer on the first level: far longer than a test may wait.
        var replay = new Replay { GameVersion = "1", Level = 1, Template = "Level 1", ScreenWidth = 540, ScreenHeight = 960 };
        var idle = new Tintfall.Engine.InputFrame();
        for (int i = 0; i < ReplayCodec.MaxFrames; i++) replay.Frames.Add(new ReplayFrame(1f / 60f, idle));
        // Made after the loop, so the count takes in all the frames.
        replay.Outcome = new ReplayOutcome(true, 1, 0, replay.Frames.Count);
        var path = Path.Combine(_folder, "long.tfr");
        File.WriteAllBytes(path, ReplayCodec.Write(replay));

        using var game = new RunningGame(["--headless", "--replay", path, "--data-dir", Data], environment: env => env.Remove("DISPLAY"));
        // Without this wait the signal could arrive during start-up, before the replay is under
        // way.
        game.WaitForLine("Scene Game loaded");
        game.Signal(RunningGame.SigTerm);
        var run = game.WaitForExit();

        // 143 is 128 plus 15, the number of SIGTERM, as shells report a process ended by it.
        Assert.True(run.ExitCode == 143, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }
}
