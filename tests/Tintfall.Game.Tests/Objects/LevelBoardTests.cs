/*
 * Exercises a level on a hand-written board: how it is laid out on creation, how cubes, gates and
 * camera take their looks, how the gate row follows cleared rows, and how it is cleaned up. The
 * movement tests break cubes by index, call CheckForMoveDown themselves and then step the scene,
 * because the move waits for a pause and runs over several frames. They compare positions taken
 * before the breaks with those after the move.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

public sealed class LevelBoardTests
{
    /// <summary>
    /// In a row, a letter is a cube's colour and a trailing $ adds a coin. The coin in the second
    /// row is therefore on cube 3, which the creation test looks up.
    /// </summary>
    internal const string ThreeByFour = """
        {
          "number": 7, "color": "#FF0000", "columns": 3,
          "gates": [ { "color": "Red" }, { "color": "Green" }, { "color": "Blue" } ],
          "rows": [ "R G B", "G$ B R", "B R G", "R G B$" ]
        }
        """;

    [Fact]
    public void Creation_numbers_cubes_by_row_and_column_and_publishes_the_lanes_of_row_0()
    {
        using var board = new BoardScene();
        var level = board.Load(ThreeByFour);

        // The scene never sets this value itself, so finding the level here shows that creating it
        // published it.
        Assert.Same(level, board.Levels.Level.Value);
        Assert.Equal(12, level.TotalCubes);
        Assert.Equal(level.Cubes, level.AllCubes);
        for (int i = 0; i < level.AllCubes.Count; i++)
        {
            Assert.Equal(i / 3, level.AllCubes[i].Row);
            Assert.Equal(i % 3, level.AllCubes[i].Column);
            Assert.Equal((i % 3, i / 3), level.AllCubes[i].GridPosition);
        }
        // Rounded because the list comparison is exact and computed lane positions may be off in
        // the last float digits.
        Assert.Equal([-1.6f, 0f, 1.6f], level.AcceptableXPoints.Select(x => MathF.Round(x, 4)));
        Assert.Equal(Level.GateRowY, level.ColorTriggersY, 4);
        Assert.Equal(0f, level.Camera!.Transform.Position.Y);
        Assert.Equal(ColorId.Green, level.AllCubes[3].ColorId);
        Assert.True(level.AllCubes[3].HasCoin);
        Assert.NotNull(level.Ball);
        Assert.NotNull(level.Ground);
    }

    /// <summary>
    /// An absent colour and one that is zero in every channel both leave the camera's default.
    /// Opaque black counts as a real choice, so alpha decides between the second and third cases.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("#00000000", false)]
    [InlineData("#000000FF", true)]
    [InlineData("#336699", true)]
    public void Camera_takes_the_level_background_unless_it_is_transparent_black(string? cameraColor, bool replaced)
    {
        using var board = new BoardScene();
        // The new property is slipped in behind the column count; with null the text is replaced
        // by itself and the template stays as it was.
        var json = ThreeByFour.Replace("\"columns\": 3", cameraColor is null ? "\"columns\": 3" : $"\"columns\": 3, \"cameraColor\": \"{cameraColor}\"");
        var level = board.Load(json);
        var expected = replaced ? Color.FromHex(cameraColor!) : new Camera().Background;
        Assert.Equal(expected, level.Camera!.Background);
    }

    [Fact]
    public void Cubes_show_their_colour_coin_and_power_up_from_the_first_frame()
    {
        using var board = new BoardScene();
        var level = board.Load("""
            { "number": 1, "columns": 3, "gates": [ { "color": "Red" }, { "color": "Red" }, { "color": "Red", "powerUp": "ColorBall" } ],
              "rows": [ "R$ fire R", "R R R" ] }
            """);
        board.Step();

        var coinCube = level.AllCubes[0];
        Assert.Equal(GameHelpers.ToColor(ColorId.Red), coinCube.Renderer!.Material.Color);
        Assert.True(coinCube.SceneObject.FindChild("coin")!.ActiveSelf);
        Assert.False(level.AllCubes[2].SceneObject.FindChild("coin")!.ActiveSelf);

        var fireCube = level.AllCubes[1];
        Assert.Equal(PowerUpId.FireBall, fireCube.PowerUpId);
        Assert.Equal(ColorId.None, fireCube.ColorId);
        Assert.True(fireCube.SceneObject.FindChild("fire")!.ActiveSelf);
        // With no colour of its own, a power-up cube keeps a white material under its fire look.
        Assert.Equal(Color.White, fireCube.Renderer!.Material.Color);

        var gate = level.ColorTriggers[2];
        Assert.Equal(PowerUpId.ColorBall, gate.PowerUpId);
        Assert.True(gate.SceneObject.FindChild("rainbow")!.ActiveSelf);
    }

    /// <summary>
    /// With three cubes to a row, 0 to 4 clear row 0 and only part of row 1, giving 1. In the third
    /// case row 1 is fully broken, but cube 2 still stands in row 0, so nothing counts. 0 to 6 give
    /// 7 / 3 = 2 whole rows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 1)]
    [InlineData(new[] { 1, 2 }, 0)]
    [InlineData(new[] { 0, 1, 3, 4, 5 }, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 2)]
    public void Only_broken_cubes_at_the_very_start_of_the_board_count_as_cleared_rows(int[] broken, int expectedRow)
    {
        using var board = new BoardScene();
        var level = board.Load(TallBoard(rows: 10));
        foreach (var i in broken) Break(level, i);
        level.CheckForMoveDown();
        Assert.Equal(expectedRow, level.CurrentRow);
    }

    [Fact]
    public void Clearing_two_rows_before_a_check_moves_gates_and_camera_down_two_rows_in_one_move()
    {
        using var board = new BoardScene();
        var level = board.Load(TallBoard(rows: 10));
        board.Step();
        var gateY = level.ColorTriggersY;
        var groundY = level.Ground!.Transform.Position.Y;
        var cubeY = level.AllCubes[6].Transform.Position.Y;
        var rowHeight = level.AllCubes[0].Transform.LocalScale.Y;
        for (int i = 0; i < 6; i++) Break(level, i);

        level.CheckForMoveDown();
        // Half the pause is not enough for the move to begin, so the gate row must still be
        // exactly where it was.
        board.StepSeconds(Level.MovePause * 0.5f);
        Assert.Equal(gateY, level.ColorTriggersY);
        // Not moving is also true before the move has begun, so the lower gate row is needed as
        // proof that it has taken place.
        board.StepUntil(() => !level.IsMoving && level.ColorTriggersY < gateY);
        board.Step();

        Assert.Equal(2, level.CurrentRow);
        Assert.Equal(gateY - 2 * rowHeight, level.ColorTriggersY, 4);
        Assert.All(level.ColorTriggers, g => Assert.Equal(gateY - 2 * rowHeight, g.Transform.Position.Y, 4));
        // The camera starts at height 0, so its position is the distance travelled. It goes down
        // with the gates while the ground and the remaining cubes stay put.
        Assert.Equal(-2 * rowHeight, level.Camera!.Transform.Position.Y, 4);
        Assert.Equal(groundY, level.Ground.Transform.Position.Y);
        Assert.Equal(cubeY, level.AllCubes[6].Transform.Position.Y);
    }

    [Fact]
    public void Checks_in_quick_succession_and_during_a_move_never_start_from_a_half_moved_gate_row()
    {
        using var board = new BoardScene();
        var level = board.Load(TallBoard(rows: 12));
        board.Step();
        var gateY = level.ColorTriggersY;
        var rowHeight = level.AllCubes[0].Transform.LocalScale.Y;
        var seen = new List<float>();

        // Row 0, then row 1 a few frames later (inside the pause), then row 2 while the move runs.
        for (int i = 0; i < 3; i++) Break(level, i);
        level.CheckForMoveDown();
        board.Step(3);
        for (int i = 3; i < 6; i++) Break(level, i);
        level.CheckForMoveDown();
        // Waits for the move to start and lets it run two frames, so that the third row is cleared
        // with the gates between two rows. A target worked out from that position would end off
        // the row grid.
        board.StepUntil(() => level.IsMoving);
        board.Step(2);
        for (int i = 6; i < 9; i++) Break(level, i);
        level.CheckForMoveDown();
        // 120 frames are two seconds, long enough for the running move and the one for the third
        // row to finish.
        for (int f = 0; f < 120; f++)
        {
            board.Step();
            seen.Add(level.ColorTriggersY);
        }

        Assert.Equal(3, level.CurrentRow);
        Assert.Equal(gateY - 3 * rowHeight, level.ColorTriggersY, 4);
        Assert.Equal(-3 * rowHeight, level.Camera!.Transform.Position.Y, 4);
        // The small tolerance absorbs float noise; a larger rise would mean a move had jumped back
        // to an earlier start.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1] + 1e-5f, "the gate row only moves down");
    }

    [Fact]
    public void A_board_whose_gates_are_near_the_ground_no_longer_moves_nor_counts_rows()
    {
        using var board = new BoardScene();
        var level = board.Load(TallBoard(rows: 5));
        board.Step();
        var gateY = level.ColorTriggersY;
        for (int i = 0; i < 3; i++) Break(level, i);
        level.CheckForMoveDown();
        board.StepSeconds(1f);
        Assert.Equal(1, level.CurrentRow);
        // Confirms the condition the rest of the test relies on: after one row the gates are
        // already closer to the ground than the minimum.
        Assert.True(MathF.Abs(level.Ground!.Transform.Position.Y - level.ColorTriggersY) < Level.MinGateToGroundDistance);

        // Rows 1 and 2 are now fully broken, yet the row count must stay at 1 along with the
        // gates.
        for (int i = 3; i < 9; i++) Break(level, i);
        level.CheckForMoveDown();
        board.StepSeconds(1f);
        Assert.Equal(1, level.CurrentRow);
        Assert.Equal(gateY - level.AllCubes[0].Transform.LocalScale.Y, level.ColorTriggersY, 4);
    }

    [Fact]
    public void Remove_cube_and_clean_up_leave_the_lists_as_the_loader_expects()
    {
        using var board = new BoardScene();
        var level = board.Load(ThreeByFour);
        var first = level.Cubes[0];
        level.RemoveCube(first);
        // Removing the same cube a second time must change nothing, so the count below is 11 and
        // not 10.
        level.RemoveCube(first);
        Assert.Equal(11, level.Cubes.Count);
        Assert.Equal(12, level.AllCubes.Count);

        // Copied first because the clean-up empties both lists, and the destroyed pieces are
        // checked afterwards.
        var cubes = level.AllCubes.ToList();
        var gates = level.ColorTriggers.ToList();
        // Destroyed beforehand so that the clean-up has to cope with a ground that is already
        // gone.
        level.Ground!.SceneObject.Destroy();
        level.CleanUp();

        Assert.Empty(level.AllCubes);
        Assert.Empty(level.ColorTriggers);
        // Cubes is not emptied by the clean-up: it still holds the 11 entries, whose cubes are
        // destroyed.
        Assert.Equal(11, level.Cubes.Count);
        Assert.All(cubes, c => Assert.True(c.IsDestroyed));
        Assert.All(gates, g => Assert.True(g.IsDestroyed));
        Assert.False(level.IsDestroyed);
    }

    /// <summary>
    /// Makes a three-column board of plain red cubes, where row r holds the indices 3r to 3r + 2.
    /// The number of rows decides how far the gates can descend before the ground stops them.
    /// </summary>
    internal static string TallBoard(int rows)
    {
        var lines = string.Join(", ", Enumerable.Repeat("\"R R R\"", rows));
        return $$"""{ "number": 1, "columns": 3, "gates": [ { "color": "Red" }, { "color": "Red" }, { "color": "Red" } ], "rows": [ {{lines}} ] }""";
    }

    private static void Break(Level level, int index)
    {
        // Looked up in AllCubes, which keeps removed cubes, so an index means the same cube
        // however many were broken before.
        var cube = level.AllCubes[index];
        cube.Break();
        level.RemoveCube(cube);
    }
}
