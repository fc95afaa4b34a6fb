/*
 * Measures one frame's cost with and without a server to upload to. Run builds the server on a
 * free loopback port with its limits set to 0, then lets Play append the times of an offline and
 * an online game, round by round, to two lists. Only after the server has stopped are the lists
 * sorted, since At picks percentiles by position.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tintfall.ServerBench;

/// <summary>
/// What uploading costs the frame: the demo plays the same levels headless without a server and against one (on
/// loopback, in this process), in turns, and the frame's time (the whole step on the frame's thread) is compared.
/// </summary>
public static class FrameBench
{
    public static async Task Run(int rounds)
    {
        var port = FreePort();
        var url = new Uri($"http://127.0.0.1:{port}");
        var serverDir = Path.Combine(Path.GetTempPath(), "tintfall-frame-bench", Guid.NewGuid().ToString("N"));
        await using var server = Tintfall.Server.Program.Build(["--urls", url.ToString(), "--data-dir", serverDir, "--workers", "1",
            "--limits:registrations-per-hour", "0", "--limits:attempts-per-minute", "0", "--limits:requests-per-minute", "0"]);
        await server.StartAsync();
        var offline = new List<double>();
        var online = new List<double>();
        int uploaded = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Taking turns spreads a slow drift in the machine's speed over both lists instead of
            // charging it to one side.
            Play(null, offline, out _);
            Play(url, online, out var sent);
            uploaded += sent;
        }
        await server.StopAsync();
        offline.Sort();
        online.Sort();
        Console.WriteLine($"frames: {rounds} rounds of 10 levels each way, {uploaded} attempts uploaded during the online ones");
        foreach (var p in new[] { 0.5, 0.9, 0.99 })
            Console.WriteLine($"frames: p{p * 100:F0}: {At(offline, p),7:F1} µs without a server, {At(online, p),7:F1} µs against one: {At(online, p) / At(offline, p):F2}×");
        Console.WriteLine($"frames: mean: {offline.Average(),7:F1} µs without a server, {online.Average(),7:F1} µs against one: {online.Average() / offline.Average():F2}×");
        Directory.Delete(serverDir, recursive: true);
    }

    /// <summary>
    /// Appends to the caller's list rather than replacing it, so the rounds pool into one sample.
    /// Both ways use the same seed and level count; only the server address differs.
    /// </summary>
    private static void Play(Uri? server, List<double> frameMicros, out int uploaded)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-frame-bench", Guid.NewGuid().ToString("N"));
        var settings = new AppSettings
        {
            DataDirectory = dir, ContentDirectory = AppSettings.DefaultContentDirectory(), Autoplay = true, Levels = 10, Seed = 1, Server = server,
        };
        uploaded = 0;
        using (var app = new GameApp(settings, new Tintfall.Engine.Platform()))
        {
            app.Start();
            var session = app.Root.Resolve<AutoplaySession>();
            var recorder = app.Root.Resolve<ReplayRecorder>();
            int saved = 0;
            recorder.Saved.Subscribe(_ => saved++);
            for (int frame = 0; !session.IsOver && frame < 200_000; frame++)
            {
                // The clock covers BeginFrame and Step alone, so start-up and the final flush
                // enter no frame's time.
                var started = Stopwatch.GetTimestamp();
                app.Host.Input.BeginFrame();
                app.Step(1f / 60f);
                frameMicros.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
            }
            app.FlushSaves();
            // Counts the replays the recorder saved, and reports 0 when there was no server to
            // send them to.
            uploaded = server is null ? 0 : saved;
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Needs a sorted list with at least one entry. With 50 entries, p = 0.99 gives 49.5, cut to
    /// index 49, the last; the Min keeps p = 1 within the list.
    /// </summary>
    private static double At(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// Port 0 makes the system choose an unused port. The probe is closed on return, which leaves
    /// the number free for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
