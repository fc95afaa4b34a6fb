using Tintfall.Engine;
using Tintfall.Testing;

namespace Tintfall.Tests.Replays;

/// <summary>
/// Watches the boards of a game frame by frame: which cubes broke in which frame of their board's life, and which
/// power-ups the ball carried. Two runs of one attempt must write the same log.
/// </summary>
internal sealed class BreakWatch
{
    private readonly HashSet<Cube> _broken = new();
    private Level? _board;
    private int _frame;

    public List<string> Log { get; private set; } = new();
    public HashSet<PowerUpId> PowerUps { get; } = new();

    public void AfterStep(GameApp app)
    {
        if (app.Host.Scenes.Current?.Name != GameApp.GameSceneName) return;
        var board = app.Resolve<ILevelController>().Level.Value;
        if (board is null) return;
        if (!ReferenceEquals(board, _board))
        {
            _board = board;
            _frame = 0;
            _broken.Clear();
            Log = new List<string>();
        }
        _frame++;
        foreach (var cube in board.AllCubes)
            if (!cube.IsActive && _broken.Add(cube)) Log.Add($"{_frame}:{cube.Row},{cube.Column}");
        if (board.Ball?.ActivePowerUp?.Id is { } p and not PowerUpId.None) PowerUps.Add(p);
    }
}

/// <summary>Plays a replay headless, as <c>--headless --replay</c> does (through <see cref="ReplayCheck"/>), watching what breaks.</summary>
internal static class ReplayRun
{
    public static (ReplayResult Player, List<string> Log) Play(Replay replay, params (int Number, Template Board)[] boards)
    {
        var watch = new BreakWatch();
        var result = ReplayCheck.Play(replay, loggerFactory: new CapturingLoggerFactory(), prepare: app =>
        {
            app.Host.RethrowComponentExceptions = true;
            // Test boards take numbers the shipped levels do not have, so the content registered at start leaves them be.
            foreach (var (number, board) in boards) app.Host.Resources.Register(LevelController.PathOf(number), board);
        }, afterStep: watch.AfterStep);
        return (result, watch.Log);
    }
}
