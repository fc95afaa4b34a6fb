/*
 * Checks the pieces of a level's board: the colour palette, the gates that open when play starts,
 * and the cubes that carry power-ups and break. The palette tests call GameHelpers directly, while
 * the others build a BoardScene, put a level or a template into it and read the components back.
 * What a piece does over time is read after stepping the board; the effects of SetPowerUp and
 * Break are read straight after the call.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

public sealed class PiecesTests
{
    [Theory]
    [InlineData(ColorId.None, 1f, 1f, 1f, 1f)]
    [InlineData(ColorId.Yellow, 1f, 0.92156863f, 0.015686275f, 1f)]
    [InlineData(ColorId.Purple, 0.34509805f, 0.09803922f, 0.8392157f, 1f)]
    [InlineData(ColorId.Teal, 0f, 0.5019608f, 0.5019608f, 1f)]
    [InlineData((ColorId)10, 0f, 0f, 0f, 0f)]
    [InlineData((ColorId)(-1), 0f, 0f, 0f, 0f)]
    public void The_palette_maps_ids_to_display_colours_and_unknown_ids_to_transparent_black(ColorId id, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), GameHelpers.ToColor(id));

    [Fact]
    public void Usable_colours_are_the_nine_real_colours_in_a_fresh_list_each_time()
    {
        var first = GameHelpers.GetUsableColorList();
        var second = GameHelpers.GetUsableColorList();
        // Emptying the first list before looking at the second exposes sharing: if both calls
        // handed out one list, second would be empty here.
        first.Clear();
        // Enum.GetValues returns the values in ascending order, so Skip(1) drops the lowest one.
        // The comparison also fixes the order of the list.
        Assert.Equal(Enum.GetValues<ColorId>().Skip(1), second);
        Assert.Equal(9, second.Count);
    }

    [Fact]
    public void Gates_stay_closed_and_solid_until_play_starts_and_a_late_gate_opens_at_once()
    {
        using var board = new BoardScene();
        var level = board.Load(LevelBoardTests.ThreeByFour);
        board.Step();
        var gate = level.ColorTriggers[0];
        var lid = gate.SceneObject.FindChild("lid")!;
        var collider = gate.GetComponent<Collider>()!;
        Assert.Equal(GameHelpers.ToColor(ColorId.Red), lid.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.False(collider.IsTrigger);

        board.Game.IsPlaying.Value = true;
        Assert.True(collider.IsTrigger);
        // The collider lets things through at once, but the lid stays active until its opening
        // time has run out. The extra 0.05 s keeps frame rounding from ending the wait just short
        // of it.
        board.StepSeconds(ColorTrigger.LidOpenDuration + 0.05f);
        Assert.False(lid.ActiveSelf);

        // Play stopping again does not close a gate.
        board.Game.IsPlaying.Value = false;
        Assert.True(collider.IsTrigger);

        board.Game.IsPlaying.Value = true;
        // IsPlaying is already true when this gate is made, so no change will follow for it to
        // react to. It has to take up the current value by its first step.
        var late = board.Container.Instantiate(BoardTemplates.ColorTrigger).GetComponent<ColorTrigger>()!;
        board.Step();
        Assert.True(late.IsOpen);
        Assert.True(late.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void A_gate_shows_every_power_up_put_on_it_until_it_is_emptied()
    {
        using var board = new BoardScene();
        var gate = board.Container.Instantiate(BoardTemplates.ColorTrigger).GetComponent<ColorTrigger>()!;
        gate.SetPowerUp(PowerUpId.FireBall);
        gate.SetPowerUp(PowerUpId.LightningBall);
        Assert.True(gate.SceneObject.FindChild("fire")!.ActiveSelf);
        // The looks add up while the id does not: both effects stay visible, but PowerUpId holds
        // the last one set.
        Assert.True(gate.SceneObject.FindChild("electric")!.ActiveSelf);
        Assert.Equal(PowerUpId.LightningBall, gate.PowerUpId);

        gate.SetPowerUp(PowerUpId.None);
        Assert.False(gate.SceneObject.FindChild("fire")!.ActiveSelf);
        Assert.False(gate.SceneObject.FindChild("electric")!.ActiveSelf);
        Assert.Equal(PowerUpId.None, gate.PowerUpId);
    }

    [Fact]
    public void A_cube_without_a_look_for_its_power_up_keeps_its_colour_but_still_carries_it()
    {
        using var board = new BoardScene();
        var cube = board.Container.Instantiate(new Template("Plain", o => o.AddComponent(new Cube { ColorId = ColorId.Blue }))).GetComponent<Cube>()!;
        cube.PowerUpId = PowerUpId.ColorBall;
        Assert.Equal(ColorId.Blue, cube.ColorId);
        Assert.Equal(PowerUpId.ColorBall, cube.PowerUpId);
    }

    [Fact]
    public void A_broken_cube_is_inactive_before_its_break_is_announced()
    {
        using var board = new BoardScene();
        var cube = board.Container.Instantiate(BoardTemplates.Cube).GetComponent<Cube>()!;
        // Null means the break was never announced. Assert.False fails on null, so a missing event
        // cannot pass as an inactive cube.
        bool? activeWhenAnnounced = null;
        using var _ = cube.OnBreak.Subscribe(() => activeWhenAnnounced = cube.IsActive);
        Assert.True(cube.IsActive);
        cube.Break();
        Assert.False(activeWhenAnnounced);
        Assert.False(cube.GetComponent<Collider>()!.IsActiveAndEnabled);
    }
}
