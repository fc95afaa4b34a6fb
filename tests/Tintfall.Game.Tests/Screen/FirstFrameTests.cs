using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests;

/// <summary>A new board is drawn in its colours from the first frame it is on screen.</summary>
public sealed class FirstFrameTests
{
    /// <summary>What is wrong with the look of the board as it stands: cubes or gates not (yet) in their colours.</summary>
    private static List<string> Uncoloured(Level board)
    {
        var wrong = new List<string>();
        foreach (var cube in board.AllCubes)
        {
            if (cube._renderer is { } body && body.Material.Color != GameHelpers.ToColor(cube.ColorId))
                wrong.Add($"cube {cube.Row},{cube.Column} is {body.Material.Color}, not {cube.ColorId}");
            if (cube.PowerUpId != PowerUpId.None && !cube._powerUps.Any(p => p.Id == cube.PowerUpId && p.VisualObject.ActiveSelf))
                wrong.Add($"cube {cube.Row},{cube.Column} hides its {cube.PowerUpId}");
            if (cube._coinRenderer is { } coin && coin.SceneObject.ActiveSelf != cube.HasCoin)
                wrong.Add($"cube {cube.Row},{cube.Column} coin shown {coin.SceneObject.ActiveSelf}");
        }
        foreach (var gate in board.ColorTriggers)
            if (gate._renderer is { } body && body.Material.Color != GameHelpers.ToColor(gate.Id))
                wrong.Add($"gate {gate.Id} is {body.Material.Color}");
        return wrong;
    }

    [Theory]
    [InlineData(1)]  // laid out by hand, with coins
    [InlineData(10)] // generated, with power-up cubes
    public void After_next_or_try_again_the_frame_that_first_shows_the_new_board_shows_it_coloured(int level)
    {
        using var game = FlowGame.Start(g => g.Resolve<IPrefsService>().Save(SavedKeys.Game,
            new GameRepository { Level = level, CityPlayed = true }));
        var levels = game.Resolve<ILevelController>();
        var controller = game.Resolve<IGameController>();
        Assert.Empty(Uncoloured(game.Board()));

        foreach (var again in new Action[] { controller.RestartLevel, controller.NextLevel })
        {
            var old = game.Board();
            again();
            // Each frame is drawn after its step: the first step that ends with the new board is its first picture.
            game.StepUntil(() => levels.Level.Value is { } b && b != old, 1f, "the new board");
            Assert.Empty(Uncoloured(game.Board()));
        }
    }
}
