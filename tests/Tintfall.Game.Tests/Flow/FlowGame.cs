using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>
/// A headless game whose game scene plays hand-made boards: the levels given replace the shipped ones of the
/// same number, and the game scene is entered afresh so that it starts on them.
/// </summary>
internal static class FlowGame
{
    /// <summary>A three-lane board; rows from the top, tokens as in the level files, gates as "Red" or "Red:FireBall".</summary>
    public static Template Board(int number, string[] gates, params string[] rows)
    {
        var data = new LevelData
        {
            Number = number,
            Color = "#FF5A5F",
            Columns = gates.Length,
            Gates = gates.Select(g => g.Split(':') is var p && p.Length == 2
                ? new GateData { Color = p[0], PowerUp = p[1] }
                : new GateData { Color = g }).ToList(),
            Rows = rows.ToList(),
        };
        Assert.True(LevelPlan.TryCreate(data, out var plan, out var field, out var reason), $"{field} {reason}");
        return LevelTemplates.Level($"Level {number}", plan);
    }

    public static GameHarness Start(params (int Number, Template Board)[] levels) => Start(null, levels);

    /// <summary>Like <see cref="Start(ValueTuple{int, Template}[])"/>, with a step (such as saving a record) before the game scene is entered.</summary>
    public static GameHarness Start(Action<GameHarness>? prepare, params (int Number, Template Board)[] levels) =>
        Start(prepare, null, levels);

    /// <summary>Like <see cref="Start(Action{GameHarness}, ValueTuple{int, Template}[])"/> on a platform of the test's own.</summary>
    public static GameHarness Start(Action<GameHarness>? prepare, Action<Platform>? platform, params (int Number, Template Board)[] levels)
    {
        var game = new GameHarness(configure: platform);
        foreach (var (number, board) in levels) game.Host.Resources.Register(LevelController.PathOf(number), board);
        prepare?.Invoke(game);
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step();
        return game;
    }

    public static Level Board(this GameHarness game) =>
        game.Resolve<ILevelController>().Level.Value ?? throw new InvalidOperationException("No board loaded.");

    /// <summary>The cube at a grid place of the board on screen.</summary>
    public static Cube CubeAt(this GameHarness game, int row, int column) =>
        game.Board().AllCubes.Single(c => c.Row == row && c.Column == column);

    /// <summary>Hands the ball a power-up the way a gate does, without the ball having to fly there.</summary>
    public static void GiveBall(this GameHarness game, PowerUpId powerUp)
    {
        var board = game.Board();
        var gate = board.ColorTriggers[0];
        var before = gate.PowerUpId;
        gate.SetPowerUp(powerUp);
        ((ITriggerHandler)board.Ball!).OnTriggerEnter(gate.GetComponent<Collider>()!);
        gate.SetPowerUp(before);
        Assert.Equal(powerUp, board.Ball!.ActivePowerUp?.Id);
    }

    /// <summary>Runs the breaking of a hit on a cube, as the ball does on contact.</summary>
    public static void Hit(this GameHarness game, Cube cube) =>
        game.Resolve<IStateController>().GoToState(new CubeCollideState(), new StateSettings { CollidedCube = cube });
}
