namespace Tintfall.Testing;

/// <summary>
/// Clears the column under the ball of the loaded board, so that once the level starts the ball bounces on the
/// ground for as long as a check or benchmark runs and breaks nothing. Compiled into the game's test and
/// benchmark projects (the test support project knows only the engine).
/// </summary>
internal static class BallLane
{
    public static void Empty(GameApp app)
    {
        var board = app.Resolve<ILevelController>().Level.Value ?? throw new InvalidOperationException("No board.");
        var ball = board.Ball!;
        int lane = 0;
        for (int i = 1; i < board.AcceptableXPoints.Count; i++)
            if (MathF.Abs(board.AcceptableXPoints[i] - ball.Transform.Position.X) < MathF.Abs(board.AcceptableXPoints[lane] - ball.Transform.Position.X))
                lane = i;
        foreach (var cube in board.AllCubes)
        {
            if (cube.Column != lane) continue;
            cube.Break();
            board.RemoveCube(cube);
        }
    }
}
