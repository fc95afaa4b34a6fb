/*
 * Checks boards that are generated from counts in a template instead of written out row by row.
 * One test covers random gate colours and the geometry that follows from the column count, the
 * other covers fixed gates with power-ups switched off. Both build their JSON through one helper
 * and load it into a fresh scene.
 */
namespace Tintfall.Tests.Objects;

public sealed class GenerationTests
{
    /// <summary>
    /// Both optional fragments are pasted in as raw JSON after the generation object, so each must
    /// bring its own leading comma.
    /// </summary>
    private static string Generated(int columns, int rows, bool randomColors, string gates = "", string powerUps = "") => $$"""
        { "number": 9, "columns": {{columns}}, "randomGeneration": true,
          "generation": { "rows": {{rows}}, "randomColors": {{(randomColors ? "true" : "false")}} }
          {{gates}} {{powerUps}} }
        """;

    /// <summary>
    /// The lane is 4.8 / n and the first lane lies (n - 1) / 2 lanes left of centre: for five
    /// columns 0.96 and -2 × 0.96 = -1.92. The start lane is the middle one, or the left of the two
    /// middle ones when n is even, so four columns give index 1.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 1.6f, -1.6f, 0.9f, 1)]
    [InlineData(4, 6, 1.2f, -1.8f, 0.9f, 1)]
    [InlineData(5, 12, 0.96f, -1.92f, 0.66f, 2)]
    [InlineData(6, 4, 0.8f, -2.0f, 0.5f, 2)]
    public void A_generated_board_fills_4_8_units_with_the_template_columns_and_fits_ball_and_lanes(
        int n, int rows, float lane, float firstLaneX, float ballScale, int startLane)
    {
        // Counts and layout follow from the template alone, whatever the random draws; try a few boards.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            using var board = new BoardScene();
            var level = board.Load(Generated(n, rows, randomColors: true));
            var cubes = level.AllCubes;
            var count = n * rows;

            Assert.Equal(count, level.TotalCubes);
            Assert.Equal(n, level.ColorTriggers.Count);
            Assert.Equal(n, level.ColorTriggers.Select(g => g.Id).Distinct().Count());
            Assert.DoesNotContain(ColorId.None, level.ColorTriggers.Select(g => g.Id));

            Assert.Equal(lane, level.BallStep, 4);
            // The ball's limits lie just inside the outer lanes: with three columns from -1.59 to
            // 1.58.
            Assert.Equal(firstLaneX + 0.01f, level.BallMinX, 4);
            Assert.Equal(-firstLaneX - 0.02f, level.BallMaxX, 4);
            for (int c = 0; c < n; c++)
            {
                Assert.Equal(firstLaneX + lane * c, level.AcceptableXPoints[c], 4);
                Assert.Equal(level.AcceptableXPoints[c], level.ColorTriggers[c].Transform.Position.X, 4);
            }
            // Gates shrink in proportion to the lane, from 0.75 at a lane of 1.6 to 0.375 at 0.8.
            Assert.Equal(lane * 0.75f / 1.6f, level.ColorTriggers[0].Transform.LocalScale.X, 4);

            Assert.Equal(ballScale, level.Ball!.Transform.LocalScale.X, 4);
            Assert.Equal(level.AcceptableXPoints[startLane], level.Ball.Transform.Position.X, 4);

            // Rows stack down from y = -2 without gaps; the ground's top touches the lowest row.
            Assert.Equal(-2f - lane * 0.5f, cubes[0].Transform.Position.Y, 4);
            // Rows are as high as a lane is wide: with 5 columns and 12 rows the last centre is at
            // -2 - 0.48 - 10.56 = -13.04.
            Assert.Equal(-2f - lane * 0.5f - lane * (rows - 1), cubes[^1].Transform.Position.Y, 4);
            var ground = level.Ground!.Transform;
            Assert.Equal(-2f - lane * rows, ground.Position.Y + ground.LocalScale.Y * 0.5f, 4);

            var gateColors = level.ColorTriggers.Select(g => g.Id).ToHashSet();
            Assert.All(cubes.Where(c => c.PowerUpId == PowerUpId.None), c => Assert.Contains(c.ColorId, gateColors));

            var powered = Enumerable.Range(0, count).Where(i => cubes[i].PowerUpId != PowerUpId.None).ToList();
            Assert.Equal(3, cubes.Count(c => c.PowerUpId == PowerUpId.FireBall));
            Assert.Equal(3, cubes.Count(c => c.PowerUpId == PowerUpId.ColorBall));
            Assert.Equal(1, cubes.Count(c => c.PowerUpId == PowerUpId.LightningBall));
            // Cubes are indexed row by row from the top, so 4 columns and 6 rows allow power-ups
            // at indices 0 to 15 only.
            Assert.All(powered, i => Assert.True(i < count - 2 * n, "no power-up in the two lowest rows"));
            Assert.All(powered, i => Assert.Equal(ColorId.None, cubes[i].ColorId));
            // Integer division: 24 cubes carry 4 coins and 15 carry 3.
            Assert.Equal(count / 5, cubes.Count(c => c.HasCoin));
        }
    }

    [Fact]
    public void Without_random_colours_the_template_gates_stay_and_supply_the_cube_colours()
    {
        using var board = new BoardScene();
        var level = board.Load(Generated(3, 6, randomColors: false,
            gates: """, "gates": [ { "color": "Teal" }, { "color": "Teal" }, { "color": "Magenta" } ]""",
            powerUps: """, "powerUps": { "fireBall": 0, "colorBall": 0, "lightningBall": 0 }"""));

        // Order and the repeated Teal are both kept, whereas random colours give every gate a
        // different one.
        Assert.Equal([ColorId.Teal, ColorId.Teal, ColorId.Magenta], level.ColorTriggers.Select(g => g.Id));
        Assert.All(level.AllCubes, c => Assert.Contains(c.ColorId, new[] { ColorId.Teal, ColorId.Magenta }));
        Assert.All(level.AllCubes, c => Assert.Equal(PowerUpId.None, c.PowerUpId));
        Assert.Equal(18, level.TotalCubes);
        // 18 cubes / 5, rounded down.
        Assert.Equal(3, level.AllCubes.Count(c => c.HasCoin));
    }
}
