using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// What playing a recorded attempt again gave: the outcome it came to (none when it never ended), its frames, and
/// whether it came out exactly as recorded. <see cref="Recorded"/> is the attempt as its file says it went;
/// <see cref="RanOutOfTime"/> says the play was stopped for taking longer than any real attempt could.
/// </summary>
public sealed record ReplayResult(Replay Recorded, ReplayOutcome? Played, int Frames, bool RanOutOfTime = false)
{
    public bool Matches => Played is { } o && o == Recorded.Outcome;

    /// <summary>The line a headless replay prints.</summary>
    public string SummaryLine()
    {
        var o = Played;
        return string.Create(CultureInfo.InvariantCulture,
            $"replay: outcome={(o is null ? "none" : o.Value.Word)} score={o?.Score ?? 0} coins={o?.Coins ?? 0} frames={o?.Frames ?? Frames} matches={(Matches ? "true" : "false")}");
    }
}

/// <summary>
/// Plays recorded attempts again without a window, in this process, as fast as the machine goes: the game is built
/// on a screen of the recorded size, fed the recorded frames and stopped when the attempt is over. Nothing is read
/// from or written to a data folder, so any number can run one after another.
/// </summary>
public static class ReplayCheck
{
    /// <summary>
    /// Decodes and plays a replay file's bytes. Throws <see cref="ReplayFormatException"/> (one sentence naming
    /// <paramref name="name"/>) for bytes that are not a replay this build can play: damaged, cut short, or recorded by
    /// a newer game.
    /// </summary>
    public static ReplayResult Play(ReadOnlySpan<byte> file, string name = "The replay", string? contentDirectory = null, ILoggerFactory? loggerFactory = null) =>
        Play(ReplayCodec.Read(file, name), contentDirectory, loggerFactory);

    /// <summary>Plays a decoded replay; <paramref name="contentDirectory"/> defaults to the content shipped with the game.</summary>
    public static ReplayResult Play(Replay replay, string? contentDirectory = null, ILoggerFactory? loggerFactory = null,
        Action<GameApp>? prepare = null, Action<GameApp>? afterStep = null, Func<bool>? stop = null)
    {
        var settings = new AppSettings
        {
            // Never created nor read: a replay's stores live in memory.
            DataDirectory = Path.Combine(Path.GetTempPath(), "tintfall-replay-" + Guid.NewGuid().ToString("N")),
            ContentDirectory = contentDirectory ?? AppSettings.DefaultContentDirectory(),
        }.ForReplay(replay);
        var platform = new Platform
        {
            Screen = new FixedScreen(replay.ScreenWidth, replay.ScreenHeight),
            LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance,
        };
        using var app = new GameApp(settings, platform);
        prepare?.Invoke(app);
        app.Start();
        var player = app.Root.Resolve<ReplayPlayer>();
        bool inTime = player.PlayToEnd(app, afterStep, stop);
        return new ReplayResult(replay, player.Outcome, player.Frame, !inTime);
    }
}
