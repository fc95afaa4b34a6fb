using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tintfall.Server.Tests;

/// <summary>The real game, headless, against a score server on loopback that the test starts and stops.</summary>
public sealed partial class OnlineRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tintfall-online-run", Guid.NewGuid().ToString("N"));
    private string GameData => Path.Combine(_root, "game");
    private string ServerData => Path.Combine(_root, "server");

    [Fact]
    public async Task The_game_plays_on_while_the_server_is_away_and_when_it_is_back_the_world_total_is_the_games()
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        string[] serverArgs = ["--urls", url, "--data-dir", ServerData, "--workers", "2"];

        // The server up: the game registers and its attempts count.
        await using (var first = Tintfall.Server.Program.Build(serverArgs))
        {
            await first.StartAsync();
            var up = Play(url, levels: 2);
            Assert.True(up.ExitCode == 0, up.Error);
            Assert.Empty(Directory.GetFiles(Path.Combine(GameData, AttemptOutbox.FolderName)));
            await first.StopAsync();
        }

        // The server away: the game plays on as if offline, and keeps its attempts.
        var away = Play(url, levels: 2);
        Assert.True(away.ExitCode == 0, away.Error);
        Assert.Contains("autoplay: completed=2 ", away.Output);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(GameData, AttemptOutbox.FolderName)));

        // Back: the next run sends what waited and its own attempts, and the world's board holds the game's total.
        await using var server = Tintfall.Server.Program.Build(serverArgs);
        await server.StartAsync();
        var back = Play(url, levels: 1);
        Assert.True(back.ExitCode == 0, back.Error);
        var total = long.Parse(Score().Match(back.Output).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(total > 0);
        Assert.Empty(Directory.GetFiles(Path.Combine(GameData, AttemptOutbox.FolderName)));

        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var board = (await http.GetFromJsonAsync<BoardView>(ScoreServerApi.Top(SocialSettings.DefaultLeaderboardId, 10)))!;
        Assert.Equal([total], board.Entries.Select(e => e.Score));
        // Five levels cleared once each, by one player: five level boards of one entry.
        for (int level = 1; level <= 5; level++)
            Assert.Single((await http.GetFromJsonAsync<BoardView>(ScoreServerApi.Top($"level-{level}", 10)))!.Entries);
        await server.StopAsync();
    }

    [Fact]
    public async Task Attempts_kept_by_a_game_killed_mid_run_are_all_sent_and_counted_later()
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var outbox = Path.Combine(GameData, AttemptOutbox.FolderName);
        // No server: the attempts pile up in the outbox until the game is killed without warning.
        var kill = Start(url, levels: 60);
        kill.RedirectStandardOutput = kill.RedirectStandardError = true;
        using (var game = Process.Start(kill)!)
        {
            // Read and let go, so that the game never waits on a full pipe.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!game.HasExited && (!Directory.Exists(outbox) || Directory.GetFiles(outbox, "*.tfr").Length < 4) && DateTime.UtcNow < deadline)
                Thread.Sleep(5);
            Assert.False(game.HasExited, "the game ended before it could be killed");
            game.Kill(); // SIGKILL: no frame finishes, no save lands, nothing is flushed
            game.WaitForExit();
        }
        int kept = Directory.GetFiles(outbox, "*.tfr").Length;

        await using var server = Tintfall.Server.Program.Build(["--urls", url, "--data-dir", ServerData, "--workers", "2"]);
        await server.StartAsync();
        var back = Play(url, levels: 1);
        Assert.True(back.ExitCode == 0, back.Error);
        Assert.Empty(Directory.GetFiles(outbox));
        // Every kept attempt reached the server whole and played out as it claimed.
        var db = server.Services.GetService(typeof(Tintfall.Server.Database)) as Tintfall.Server.Database;
        await using var c = await db!.OpenAsync();
        var statuses = (await Dapper.SqlMapper.QueryAsync<string>(c, "SELECT status FROM attempts")).ToList();
        Assert.True(statuses.Count > kept, $"{statuses.Count} attempts on the server, {kept} were kept");
        Assert.All(statuses, s => Assert.Equal(Tintfall.Server.AttemptStatus.Credited, s));
        await server.StopAsync();
    }

    private sealed record Run(int ExitCode, string Output, string Error);

    private ProcessStartInfo Start(string url, int levels)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { GameAssembly(), "--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--seed", "3", "--data-dir", GameData, "--server", url })
            info.ArgumentList.Add(a);
        return info;
    }

    private Run Play(string url, int levels)
    {
        var info = Start(url, levels);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        return new Run(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The game as it was built beside these tests, in the same configuration.</summary>
    private static string GameAssembly()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = bin.Parent!.Name;
        for (var dir = bin; dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintfall.sln")))
                return Path.Combine(dir.FullName, "src", "Tintfall.Desktop", "bin", configuration, bin.Name, "Tintfall.dll");
        throw new FileNotFoundException("The game's build was not found above " + bin.FullName);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"^autoplay: completed=\d+ failed=\d+ score=(\d+) ", RegexOptions.Multiline)]
    private static partial Regex Score();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
