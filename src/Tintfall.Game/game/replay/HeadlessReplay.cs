using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>What playing a recorded attempt back headless showed.</summary>
/// <param name="Outcome">How the attempt ended when played again; null when it never ended.</param>
/// <param name="Frames">Frames of the attempt played.</param>
/// <param name="Matches">Whether it ended exactly as recorded.</param>
/// <param name="OverBudget">Whether it was stopped for running past the frames or the time it was given.</param>
public sealed record HeadlessReplayResult(ReplayOutcome? Outcome, int Frames, bool Matches, bool OverBudget, string SummaryLine);

/// <summary>
/// Plays a recorded attempt back without a window, in this process, with the game's own code: the same run that
/// `--headless --replay` makes, for anything that needs the verdict rather than the printed line.
/// </summary>
public static class HeadlessReplay
{
    /// <summary>
    /// Plays <paramref name="replay"/> to its end on the headless platform at the recorded screen size. It stops
    /// early past <paramref name="maxFrames"/> frames of the attempt or when <paramref name="cancel"/> fires.
    /// Nothing is saved: a replay run keeps its preferences in memory.
    /// </summary>
    public static HeadlessReplayResult Play(Replay replay, AppSettings settings, ILoggerFactory? loggerFactory = null,
        int maxFrames = int.MaxValue, CancellationToken cancel = default)
    {
        var platform = new Platform
        {
            LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance,
            Screen = new FixedScreen(replay.ScreenWidth, replay.ScreenHeight),
        };
        using var app = new GameApp(settings.ForReplay(replay), platform);
        app.Start();
        var player = app.Root.Resolve<ReplayPlayer>();
        bool stopped = player.PlayToEnd(app, maxFrames, cancel);
        return new HeadlessReplayResult(player.Outcome, player.Outcome?.Frames ?? player.Frame, player.Matches && !stopped, stopped,
            player.SummaryLine());
    }
}
