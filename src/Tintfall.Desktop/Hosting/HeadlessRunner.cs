using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// The game loop without a window: fixed 1/60 s frames as fast as the machine allows, no native calls at all,
/// so it runs on any machine (demo runs, soak tests).
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <param name="stop">Signals that end the loop after its frame.</param>
    public static int Run(DesktopOptions options, ILoggerFactory loggerFactory, StopSignals stop)
    {
        if (options.Replay is { } replayFile) return RunReplay(options, replayFile, loggerFactory, stop);
        var log = loggerFactory.CreateLogger("Tintfall.Desktop");
        if (options.MeasureLevels is { } measured) return MeasureLevels(measured.From, measured.To, options.MeasureRuns);
        var platform = new Platform { LoggerFactory = loggerFactory };
        // A simulated phone runs at the phone's own screen size.
        if (SimDevices.TryParse(options.SimulateDevice, out var device))
        {
            var (width, height) = SimDevices.PortraitSize(device);
            platform.Screen = new FixedScreen(width, height);
        }
        using var app = new GameApp(options.ToAppSettings(), platform);
        app.Start();
        var daily = app.Root.Resolve<DailyManager>();
        if (daily.LastBuilt is { } built) Console.Out.WriteLine(DailyManager.BoardLine(built));
        else if (options.Daily is not null)
        {
            Subscription? once = null;
            once = daily.BoardBuilt.Subscribe(b =>
            {
                Console.Out.WriteLine(DailyManager.BoardLine(b));
                once?.Dispose();
            });
        }
        var autoplay = options.Autoplay ? app.Root.Resolve<AutoplaySession>() : null;
        long frame = 0;
        while (!stop.Requested && (options.Frames is not { } limit || frame < limit) && autoplay is not { IsOver: true })
        {
            app.Host.Input.BeginFrame();
            app.Step(FrameTime);
            frame++;
        }
        app.FlushSaves();
        log.LogInformation("Ran {Frames} frames without a window", frame);
        if (autoplay is not null) Console.Out.WriteLine(autoplay.SummaryLine());
        if (stop.Requested) return stop.ExitCode;
        if (autoplay is not { IsStuck: true }) return ExitCodes.Success;
        Console.Error.WriteLine(autoplay.StuckMessage);
        return ExitCodes.AutoplayStuck;
    }

    /// <summary>The novice's table of the levels asked for, one line a level, then the verdict against the curve.</summary>
    private static int MeasureLevels(int from, int to, int runs)
    {
        var table = LevelMeasurement.Measure(AppSettings.DefaultContentDirectory(), from, to, runs);
        Console.Out.Write(LevelMeasurement.Report(table));
        return LevelMeasurement.CurveProblems(table).Count == 0 ? ExitCodes.Success : ExitCodes.CurveOff;
    }

    /// <summary>Plays a recorded attempt as fast as possible and says whether it came out as recorded.</summary>
    private static int RunReplay(DesktopOptions options, string file, ILoggerFactory loggerFactory, StopSignals stop)
    {
        if (ReplayFiles.Open(file) is not { } replay) return ExitCodes.ReplayRefused;
        var result = ReplayCheck.Play(replay, options.ToAppSettings().ContentDirectory, loggerFactory, stop: () => stop.Requested);
        if (stop.Requested) return stop.ExitCode;
        if (result.RanOutOfTime)
        {
            Console.Error.WriteLine($"The replay cannot be played: {Path.GetFileName(file)} did not end in the time any real attempt takes.");
            return ExitCodes.ReplayRefused;
        }
        Console.Out.WriteLine(result.SummaryLine());
        return result.Matches ? ExitCodes.Success : ExitCodes.ReplayDiffers;
    }
}
