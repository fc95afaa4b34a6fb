/*
 * Plays the city screen by touch and mouse through CityFixture and reads the result from the view,
 * the coin balance and the saved prefs file. A held build button spends a share of the price every
 * 0.1 s, that is every six frames, and each such step sends off a coin; letting go stops the
 * spending and saves the record. The expected numbers come from SmallCity's prices and from
 * counting frames since the press.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>The city screen as a player uses it: the build button, the flying coins, home and settings.</summary>
public class CityScreenTests
{
    /// <summary>
    /// The Bush costs 100 and has 50 paid, so the bar should settle at one half with 50 still to
    /// pay.
    /// </summary>
    private const string BushHalfPaid =
        """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush","SpentCoins":50}]}]}""";

    [Fact]
    public void A_press_shorter_than_a_step_spends_nothing_but_saves_on_release()
    {
        using var city = new CityFixture(coins: 1000, content: CityFixture.SmallCity);
        // A change the controller has not saved yet shows whether the release saves.
        city.Controller.Repository.Value!.Areas[0].Objects[0].SpentCoins = 5;
        // The file still holds the old 0 while the record in memory says 5. That gap is what lets
        // the last assertion tell a save on release from an earlier one.
        Assert.Equal(0, city.SavedCity().Areas[0].Objects[0].SpentCoins);
        city.PressBuild();
        // The press frame and these three make four frames, short of the six that one step takes.
        city.Game.Step(3);
        city.ReleaseBuild();
        city.Game.StepSeconds(1f);
        Assert.Equal(1000, city.Coins);
        Assert.Equal(0, city.Scene.FindComponent<CoinAnimations>()!.FlyingCount);
        Assert.Equal(5, city.SavedCity().Areas[0].Objects[0].SpentCoins);
    }

    [Fact]
    public void Lifting_the_finger_away_from_the_button_stops_the_building()
    {
        using var city = new CityFixture(coins: 1000, content: CityFixture.SmallCity);
        city.PressBuild();
        city.Ticks(3);
        city.Game.Input.MousePosition = new Vector2(540, 1500);
        city.Game.Step();
        // Sliding off the button does not end the hold; only the release does, wherever the
        // pointer is by then.
        Assert.True(city.Controller.IsBuilding);
        city.Game.Input.ReleaseMouse(MouseButton.Left);
        city.Game.Step();
        var coins = city.Coins;
        city.Ticks(5);
        Assert.Equal(coins, city.Coins);
        Assert.False(city.View.BuildButton.IsDown.Value);
        // What left the balance must equal what was saved on the object, so the release loses no
        // coins and counts none twice.
        Assert.Equal(1000 - coins, city.SavedCity().Areas[0].Objects[0].SpentCoins);
    }

    [Fact]
    public void The_button_grows_while_held_and_fills_smoothly_with_the_paid_share()
    {
        using var city = new CityFixture(1000, BushHalfPaid, CityFixture.SmallCity);
        var button = city.View.BuildButton;
        var fill = button._progressImage;
        // The bar starts below its target and climbs there over time, so it is read again a
        // quarter of a second later.
        Assert.True(fill.FillAmount < 0.5f);
        city.Game.StepSeconds(0.25f);
        Assert.Equal(0.5f, fill.FillAmount, 3);
        Assert.Equal("50", button._coinValue.Text);

        city.PressBuild();
        city.Game.StepSeconds(0.15f);
        Assert.Equal(BuildButton.PressedScale, button._button.Transform.LocalScale.X, 3);
        city.Ticks(2); // three steps in all since the press
        // Each step pays 6 towards the Bush's price of 100, so three steps leave 50 - 18 = 32.
        Assert.Equal("32", button._coinValue.Text);
        city.ReleaseBuild();
        city.Game.StepSeconds(0.15f);
        Assert.Equal(1f, button._button.Transform.LocalScale.X, 3);

        // A new object empties the bar at once.
        city.PressBuild();
        // The remaining 32 take six steps of up to 6, so the Bush is bought within these seven
        // ticks. The button then shows the Lamp's full price of 7 over an empty bar, with no slide
        // down from the old share.
        city.Ticks(7);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal("7", button._coinValue.Text);

        button.SetCoins(1234567);
        Assert.Equal("1,234,567", button._coinValue.Text);
    }

    [Fact]
    public void A_coin_flies_toward_the_object_for_each_step_from_a_pool_that_never_grows()
    {
        using var city = new CityFixture(coins: 1000, content: CityFixture.SmallCity);
        city.Game.StepSeconds(2f);
        var coins = city.Scene.FindComponent<CoinAnimations>()!;
        // The array is taken before any coin flies, so its length can be compared with the scene's
        // coins at the end.
        var pool = coins._coins;
        city.PressBuild();
        city.Ticks(1);
        Assert.Equal(1, coins.FlyingCount);
        var coin = pool.Single(c => c.SceneObject.ActiveSelf);
        var target = city.Controller.BuildingObjectScreenPoint;
        var start = coin.ScreenRect.Center;
        // More coins may take off during these ten frames, but the variable still holds the first
        // one, so both distances belong to the same coin.
        city.Game.Step(10);
        var later = coin.ScreenRect.Center;
        Assert.True(Vector2.Distance(later, new Vector2(target.X, target.Y)) < Vector2.Distance(start, new Vector2(target.X, target.Y)));

        city.Ticks(8);
        // With one coin leaving every 0.1 s, four to six in the air means each flight lasts about
        // half a second and earlier coins have already landed.
        Assert.InRange(coins.FlyingCount, 4, 6);
        city.ReleaseBuild();
        city.Game.StepSeconds(0.6f);
        Assert.Equal(0, coins.FlyingCount);
        Assert.Equal(CityScreenLayout.CoinPoolSize, pool.Length);
        // Counting coins by name across the whole scene, inactive ones included, would also reveal
        // any created outside the pool.
        Assert.Equal(pool.Length, city.Scene.FindComponents<RectTransform>(includeInactive: true).Count(r => r.Name == "Coin"));
    }

    [Fact]
    public void Settings_opens_over_a_running_build_and_home_goes_back_to_the_game()
    {
        using var city = new CityFixture(coins: 1000, content: CityFixture.SmallCity);
        var view = city.View;
        // The mouse is the first finger here and stays down while touch 7 taps settings, so the
        // two inputs overlap.
        city.PressBuild();
        // A second finger presses settings; the build goes on until the first one lets go.
        city.Game.Input.SetTouch(7, view.SettingsButton.RectTransform.ScreenRect.Center, TouchPhase.Began);
        city.Game.Step();
        city.Game.Input.SetTouch(7, view.SettingsButton.RectTransform.ScreenRect.Center, TouchPhase.Ended);
        city.Game.StepSeconds(0.5f);
        var panel = view._settingsPanel!;
        Assert.True(panel._panelGroup!.Alpha > 0.99f);
        city.ReleaseBuild();

        panel.SetVisible(false);
        city.Game.StepSeconds(0.5f);
        city.Game.Tap(view.HomeButton.RectTransform.ScreenRect.Center);
        city.Game.StepUntil(() => city.Game.Host.Scenes.Current?.Name == GameApp.GameSceneName, 5f, "the game scene after home");
    }
}
