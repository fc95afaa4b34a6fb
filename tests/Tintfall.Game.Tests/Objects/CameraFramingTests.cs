using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Objects;

/// <summary>
/// Where the level camera puts the board on a portrait screen, for the shipped levels of three, four and five
/// lanes: the band of the level bar and score stays clear of the ball, and the gates, the board and its lowest
/// rows (once the board has stopped moving down) are on screen.
/// </summary>
public sealed class CameraFramingTests
{
    private const float BoardHalfWidth = Level.BoardWidth / 2;

    [Theory]
    [InlineData(1)]   // three lanes, hand-made
    [InlineData(10)]  // four lanes
    [InlineData(12)]  // five lanes
    [InlineData(24)]  // five lanes, twelve rows
    public void The_board_sits_in_the_portrait_frame_below_the_level_bar(int number)
    {
        using var game = new GameHarness();
        game.Resolve<ILevelController>().InitLevel(number);
        game.Step(2);
        var level = game.Board();
        var camera = level.Camera!;
        var height = game.Platform.Screen.Height;
        var width = game.Platform.Screen.Width;
        // Pixels from the top of the screen, the way the layout reads.
        float Down(Vector3 world) => height - camera.WorldToScreenPoint(world).Y;
        float Across(Vector3 world) => camera.WorldToScreenPoint(world).X;

        var panel = game.Scene.FindComponents<LevelPanel>(includeInactive: true).Single();
        var band = height - panel._scoreText.RectTransform.ScreenRect.Y;
        var ball = level.Ball!;
        var highest = new Vector3(0, ball.MaxY + ball.Transform.LocalScale.Y * 0.5f, 0);
        Assert.True(Down(highest) > band, $"the ball at its highest ({Down(highest):F0} px down) reaches into the score band ({band:F0} px)");

        var gates = new Vector3(0, level.ColorTriggersY, 0);
        Assert.InRange(Down(gates), band, height * 0.45f);
        foreach (var gate in level.ColorTriggers) Assert.InRange(Across(gate.Transform.Position), 0, width);

        // The front corners of the top row, and of the lowest rows the board can still hold once it has stopped
        // following the cleared rows: the ground then lies just under 11.5 below the gate row.
        var top = level.AllCubes[0].Transform.Position.Y + level.AllCubes[0].Transform.LocalScale.Y * 0.5f;
        var lowest = level.ColorTriggersY - Level.MinGateToGroundDistance + level.Ground!.Transform.LocalScale.Y * 0.5f;
        foreach (var y in new[] { top, lowest })
        foreach (var x in new[] { -BoardHalfWidth, BoardHalfWidth })
        {
            var corner = new Vector3(x, y, 0.5f);
            Assert.InRange(Across(corner), width * 0.08f, width * 0.92f);
            Assert.InRange(Down(corner), Down(gates), height);
        }
        // Wide enough to read as the game, not a distant diorama.
        Assert.True(Across(new Vector3(BoardHalfWidth, top, 0.5f)) - Across(new Vector3(-BoardHalfWidth, top, 0.5f)) > width * 0.45f);
    }
}
