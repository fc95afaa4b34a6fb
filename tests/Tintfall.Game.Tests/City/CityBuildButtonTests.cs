using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>What the build button tells a player who does not yet know to hold it, has no coins, or wonders what it builds; and where the camera may go.</summary>
public class CityBuildButtonTests
{
    private static void Tap(CityFixture city)
    {
        city.PressBuild();
        city.ReleaseBuild();
    }

    [Fact]
    public void A_tap_says_to_hold_and_the_caption_comes_back_after_a_moment()
    {
        using var city = new CityFixture(coins: 1000, content: CityFixture.SmallCity);
        var button = city.View.BuildButton;
        city.Game.StepSeconds(0.5f);
        Assert.Equal(BuildButton.BuildText, button.Caption);
        Tap(city);
        Assert.Equal(BuildButton.HoldText, button.Caption);
        city.Game.StepSeconds(BuildButton.NoticeTime + 0.1f);
        Assert.Equal(BuildButton.BuildText, button.Caption);

        // A real hold builds and says nothing more.
        city.PressBuild();
        city.Ticks(4);
        city.ReleaseBuild();
        Assert.Equal(BuildButton.BuildText, button.Caption);
        Assert.True(city.Coins < 1000);
    }

    [Fact]
    public void Without_coins_the_button_is_greyed_keeps_its_price_and_a_press_says_why()
    {
        using var city = new CityFixture(coins: 0, content: CityFixture.SmallCity);
        var button = city.View.BuildButton;
        city.Game.StepSeconds(0.5f);
        Assert.False(button.IsAffordable);
        Assert.Equal(BuildButton.GreyedColor, button._button.Image!.Color);
        Assert.Equal("1,000", button._coinValue.Text);
        city.PressBuild();
        city.Ticks(3);
        city.ReleaseBuild();
        Assert.Equal(BuildButton.NoCoinsText, button.Caption);

        // Coins coming in bring the button back to life.
        city.Game.Resolve<IProfileManager>().Coins.Value = 300;
        city.Game.Step();
        Assert.True(button.IsAffordable);
        Assert.NotEqual(BuildButton.GreyedColor, button._button.Image.Color);
    }

    [Fact]
    public void The_object_being_built_is_named_over_the_button_and_the_next_one_once_it_shows()
    {
        using var city = new CityFixture(coins: 5000, content: CityFixture.SmallCity);
        var name = city.View.BuildButton._objectName!;
        city.Game.StepSeconds(0.5f);
        Assert.True(name.SceneObject.ActiveInHierarchy);
        Assert.Equal("HALL", name.Text);
        city.PressBuild();
        city.Ticks(16);
        city.ReleaseBuild();
        city.Game.StepSeconds(CityController.ObjectBoughtDelay + CityController.NewObjectDelay + 0.2f);
        Assert.Equal("BUSH", name.Text);
    }

    [Fact]
    public void However_far_the_camera_is_dragged_the_middle_of_the_view_stays_over_the_city()
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        var game = city.Game;
        game.StepSeconds(2f);
        var free = city.Environment.CameraController!;
        var camera = city.Environment.Camera!.Transform;
        foreach (var way in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
        {
            // Drag after drag the same way, each across most of the screen.
            for (int drag = 0; drag < 4; drag++)
            {
                var from = new Vector2(540, 960) - way * 400;
                game.Input.PressMouse(MouseButton.Left, from);
                game.Step();
                for (int i = 1; i <= 20; i++)
                {
                    game.Input.MousePosition = from + way * 800 * i / 20f;
                    game.Step();
                }
                game.Input.ReleaseMouse(MouseButton.Left);
                game.Step();
            }
            var centre = TouchCameraController.ViewCentre(camera.Position, camera.Forward)!.Value;
            Assert.InRange(centre.X, free.ViewMin.X - 0.01f, free.ViewMax.X + 0.01f);
            Assert.InRange(centre.Z, free.ViewMin.Y - 0.01f, free.ViewMax.Y + 0.01f);
        }
        // The small city reaches from the dock at z = 0 to the hall at z = 40, and from the hall at x = 0 to the lamp at x = 20.
        Assert.InRange(free.ViewMin.Y, -12f, 0f);
        Assert.InRange(free.ViewMax.X, 20f, 23f);
    }
}
