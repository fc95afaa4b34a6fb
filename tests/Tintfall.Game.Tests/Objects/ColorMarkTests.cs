using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

/// <summary>Colour marks: a symbol per colour on cubes, gates and the ball, for players who cannot go by colour alone.</summary>
public sealed class ColorMarkTests
{
    private static GameHarness AtLevel(int level)
    {
        var game = new GameHarness();
        game.Resolve<IPrefsService>().Save(SavedKeys.Game, new GameRepository { Level = level, CityPlayed = true });
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(2);
        return game;
    }

    [Fact]
    public void Every_colour_has_a_shape_of_its_own_and_no_colour_none()
    {
        var shapes = GameHelpers.GetUsableColorList().Select(ColorMark.SpriteOf).ToList();
        Assert.All(shapes, Assert.NotNull);
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.Null(ColorMark.SpriteOf(ColorId.None));
        Assert.Null(ColorMark.SpriteOf((ColorId)42));
    }

    [Fact]
    public void The_settings_switch_puts_marks_on_every_coloured_cube_and_gate_and_saves_itself_apart()
    {
        using var game = AtLevel(6);
        var level = game.Resolve<ILevelController>().Level.Value!;
        Assert.All(level.AllCubes, c => Assert.False(c._mark!.IsShown));
        Assert.All(level.ColorTriggers, g => Assert.False(g._mark!.IsShown));

        var toggle = game.Scene.FindComponent<SettingsPanel>()!._colorMarksToggle!.Toggle!;
        toggle.IsOn = true;
        game.Step();

        Assert.True(game.Resolve<ISettingsManager>().ColorMarks.Value);
        foreach (var cube in level.AllCubes)
        {
            // A power-up cube has no colour: its look says what it does.
            Assert.Equal(cube.PowerUpId == PowerUpId.None, cube._mark!.IsShown);
            if (cube._mark.IsShown) Assert.Equal(ColorMark.SpriteOf(cube.ColorId), cube._mark._sprite.Sprite);
        }
        Assert.All(level.ColorTriggers, g => Assert.Equal(ColorMark.SpriteOf(g.Id), g._mark!._sprite.Sprite));
        Assert.All(level.ColorTriggers, g => Assert.True(g._mark!.IsShown));
        // The ball has no colour before it falls through a gate.
        Assert.False(level.Ball!._mark!.IsShown);

        var prefs = game.Resolve<IPrefsService>();
        Assert.True(prefs.LoadBool(SavedKeys.ColorMarks));
        // Its own key, not a field of the settings record.
        Assert.DoesNotContain(typeof(SettingsRepository).GetFields(), f => f.Name.Contains("Mark"));
    }

    [Fact]
    public void A_coin_steps_aside_for_the_mark_and_back_when_marks_go_off()
    {
        using var game = AtLevel(4);
        var coinCube = game.Resolve<ILevelController>().Level.Value!.AllCubes.First(c => c.HasCoin && c.PowerUpId == PowerUpId.None);
        var coin = coinCube._coinRenderer!.Transform;
        var home = coin.LocalPosition;
        var marks = game.Resolve<ISettingsManager>().ColorMarks;

        marks.Value = true;
        Assert.True(coinCube._mark!.IsShown);
        Assert.NotEqual(home.X, coin.LocalPosition.X);
        Assert.True(coin.LocalScale.X < 1f);

        marks.Value = false;
        Assert.False(coinCube._mark.IsShown);
        Assert.Equal(home, coin.LocalPosition);
        Assert.Equal(Vector3.One, coin.LocalScale);
    }

    [Fact]
    public void The_ball_wears_the_mark_of_the_colour_it_takes_and_gives_way_to_a_power_up()
    {
        using var game = AtLevel(6);
        game.Resolve<ISettingsManager>().ColorMarks.Value = true;
        var ball = game.Resolve<ILevelController>().Level.Value!.Ball!;
        game.StepSeconds(0.6f);
        game.Tap();

        // Level 6 starts the ball on a yellow gate holding fire: yellow, but the fire look covers the mark.
        game.StepUntil(() => ball.ColorId != ColorId.None, 5, "the ball falls through its gate");
        Assert.Equal(ColorId.Yellow, ball.ColorId);
        Assert.Equal(PowerUpId.FireBall, ball.ActivePowerUp?.Id);
        Assert.False(ball._mark!.IsShown);
        Assert.Equal("mark-star", ball._mark._sprite.Sprite);

        // The fire goes on the first cube it hits; from then on the star shows.
        game.StepUntil(() => ball.ActivePowerUp is null, 10, "the fire to be used");
        Assert.True(ball._mark.IsShown);
    }
}
