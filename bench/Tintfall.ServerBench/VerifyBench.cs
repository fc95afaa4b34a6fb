using System.Diagnostics;

namespace Tintfall.ServerBench;

/// <summary>
/// How fast the server's workers play attempts again, as its verifier runs them. The demo's attempts on the
/// shipped levels give the cost of a game and of a frame (a least-squares line through their times), from which a
/// 60-second attempt (3,600 frames) follows; the longest of them, played on several threads at once, gives how
/// that holds up when every core is a worker.
/// </summary>
public static class VerifyBench
{
    private const int SixtySeconds = 3600;

    public static void Run(int[] threadCounts)
    {
        var genuine = DemoAttempts.Record(levels: int.Parse(Environment.GetEnvironmentVariable("BENCH_LEVELS") ?? "24"), seed: 1)
            .Where(r => r.Outcome.Success).ToList();
        var verifier = new Tintfall.Server.Verifier(new Tintfall.Server.ServerOptions { DataDir = Path.GetTempPath() });
        var files = genuine.Select(ReplayCodec.Write).ToList();
        foreach (var f in files.Take(5)) Check(verifier.Verify(f));

        // One thread: each attempt three times, the fastest kept.
        var points = new List<(double Frames, double Ms)>();
        for (int i = 0; i < files.Count; i++)
        {
            double best = double.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                var sw = Stopwatch.StartNew();
                Check(verifier.Verify(files[i]));
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            points.Add((genuine[i].Frames.Count, best));
        }
        var (fixedMs, perFrameMs) = Fit(points);
        double sixtyMs = fixedMs + SixtySeconds * perFrameMs;
        Console.WriteLine($"verify: {points.Count} attempts of {points.Min(p => p.Frames)}-{points.Max(p => p.Frames)} frames: {fixedMs:F2} ms a game + {perFrameMs * 1000:F1} µs a frame");
        Console.WriteLine($"verify: a 60 s attempt ({SixtySeconds} frames) takes {sixtyMs:F1} ms: {1000 / sixtyMs:F1} verified a second on one thread");

        var longest = files[genuine.FindIndex(r => r.Frames.Count == genuine.Max(g => g.Frames.Count))];
        int longestFrames = genuine.Max(g => g.Frames.Count);
        var cores = Environment.ProcessorCount;
        double single = 0;
        foreach (var threads in threadCounts.Length > 0 ? threadCounts : [1, Math.Max(1, cores / 2), Math.Max(1, cores - 1)])
        {
            var window = TimeSpan.FromSeconds(6);
            long done = 0;
            var clock = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
            {
                while (clock.Elapsed < window)
                {
                    Check(verifier.Verify(longest));
                    Interlocked.Increment(ref done);
                }
            })).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());
            double perSecond = done / clock.Elapsed.TotalSeconds;
            if (threads == 1 || single == 0) single = perSecond / threads;
            double efficiency = perSecond / threads / single;
            double sixtyPerThread = 1000 / sixtyMs * efficiency;
            Console.WriteLine($"verify: {threads,2} threads on {cores} cores: {perSecond,6:F1} attempts of {longestFrames} frames a second " +
                $"({efficiency:P0} of one thread's pace each): {sixtyPerThread * threads,6:F1} attempts of 60 s a second, {sixtyPerThread:F1} a thread");
        }
    }

    private static (double Fixed, double PerFrame) Fit(List<(double X, double Y)> points)
    {
        double n = points.Count, sx = points.Sum(p => p.X), sy = points.Sum(p => p.Y);
        double sxx = points.Sum(p => p.X * p.X), sxy = points.Sum(p => p.X * p.Y);
        double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx);
        return ((sy - slope * sx) / n, slope);
    }

    private static void Check(Tintfall.Server.Verdict verdict)
    {
        if (!verdict.Credit) throw new InvalidOperationException("a genuine attempt was not credited: " + verdict.Reason);
    }
}
