/*
 * Drives the city scene through CityFixture by pressing, holding and releasing the build button,
 * then compares the coin balance, the saved city and the controller's signals. A hold pays in
 * ticks of six frames, a tenth of a second each, and each tick moves coins from the balance into
 * the current object. A purchase ends the spending of that hold, so tests that go on to another
 * object release and press again first. Most tests start from a JSON record in which the earlier
 * objects are already bought, which makes the last one listed the object under construction.
 */
using Tintfall.Engine;
using Microsoft.Extensions.Logging;
using Tintfall.Tests.Services;

namespace Tintfall.Tests;

/// <summary>Holding the build button spends coins on the current object, as a player meets it.</summary>
public class CityBuildingTests
{
    /// <summary>
    /// With no saved city the controller writes a record of its own, holding just the area and
    /// object in progress rather than the whole city.
    /// </summary>
    [Fact]
    public void A_first_visit_starts_the_first_area_with_its_first_object()
    {
        using var city = new CityFixture();
        var area = Assert.Single(city.SavedCity().Areas);
        Assert.Equal("Main Street", area.Id);
        var first = Assert.Single(area.Objects);
        Assert.Equal("Town Hall", first.Id);
        Assert.Equal(0, first.SpentCoins);
        Assert.False(first.IsBought);
    }

    /// <summary>
    /// Coins and payments are stored under two separate keys, so a write that held one change
    /// without the other would create or lose coins. The sum of both must stay at the starting 1500
    /// in each version on disk.
    /// </summary>
    [Fact]
    public void Every_version_of_the_file_written_during_a_hold_keeps_coins_plus_spent_coins()
    {
        using var city = new CityFixture(coins: 1500);
        var store = city.Game.Resolve<PrefsService>().Store;
        var path = Path.Combine(city.Game.DataDir, "prefs.json");
        // The default serializer options skip public fields, so without this fields in the records
        // would be left at their defaults.
        var fields = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        // Reads the file itself and not the services, since only the file survives a kill; the
        // result is the balance plus the payments of all objects in all areas.
        int OnDisk()
        {
            var coins = System.Text.Json.JsonSerializer.Deserialize<ProfileRepository>(PrefsFile.StringAt(path, SavedKeys.Profile)!, fields)!;
            var saved = System.Text.Json.JsonSerializer.Deserialize<CityRepository>(PrefsFile.StringAt(path, SavedKeys.City)!, fields)!;
            return coins.Coins + saved.Areas.Sum(a => a.Objects.Sum(o => o.SpentCoins));
        }
        city.Game.StepSeconds(0.5f);
        // The starting state has to be on disk before the first read, or there would be no profile
        // and city strings to parse.
        Assert.True(city.Game.App.FlushSaves());
        Assert.Equal(1500, OnDisk());

        city.PressBuild();
        // Frame by frame through the purchase of the first object and into the next one: whatever version a
        // kill would leave on disk has the coins of every tick either still in the balance or in the object.
        for (int frame = 0; frame < 6 * 20; frame++)
        {
            city.Game.Step();
            // Saves are written in the background, so the read waits for the writer and does not
            // race it.
            Assert.True(store.WaitForWriter());
            Assert.Equal(1500, OnDisk());
        }
        // The twenty ticks above outlast the sixteen the Town Hall takes, and the rest of that
        // hold pays nothing; a new press is needed to start on the second object.
        city.ReleaseBuild();
        city.PressBuild();
        city.Ticks(3);
        Assert.True(store.WaitForWriter());
        Assert.Equal(1500, OnDisk());
        Assert.True(city.SavedCity().Areas[0].Objects[0].IsBought);
        // The Town Hall leaves 500 of the 1500, so a balance below 500 shows that the second
        // object was paid into, and one above 0 that the coins did not run out.
        Assert.InRange(city.SavedCoins(), 1, 500 - 1);
    }

    /// <summary>
    /// Follows one purchase from the first tick to the signals after it. The payment and the record
    /// change on the sixteenth tick, while ObjectBought and NewObject come later on timers.
    /// </summary>
    [Fact]
    public void Holding_the_button_for_one_point_six_seconds_buys_a_thousand_coin_object()
    {
        using var city = new CityFixture(coins: 1000);
        city.Game.WaitForAnalytics();
        int bought = 0, newObject = 0;
        city.Controller.ObjectBought.Subscribe(_ => bought++);
        city.Controller.NewObject.Subscribe(() => newObject++);
        city.Game.StepSeconds(1.5f);

        city.PressBuild();
        city.Ticks(15);
        // A fifteenth of 1000 rounds down to 66, so fifteen ticks pay 990 and the sixteenth pays
        // the 10 that remain.
        Assert.Equal(1000 - 15 * 66, city.Coins);
        city.Ticks(1);
        Assert.Equal(0, city.Coins);

        var saved = city.SavedCity();
        var area = Assert.Single(saved.Areas);
        // The next object joins the saved record on the paying tick itself, before its timer shows
        // it on screen.
        Assert.Equal(["Town Hall", "Bakery"], area.Objects.Select(o => o.Id));
        Assert.True(area.Objects[0].IsBought);
        Assert.Equal(1000, area.Objects[0].SpentCoins);
        Assert.False(area.Objects[1].IsBought);
        Assert.Equal(0, area.Objects[1].SpentCoins);
        Assert.Equal(0, city.SavedCoins());
        // One event covers the whole purchase, not one for each tick.
        Assert.Equal(AnalyticsManager.CityBuildEvent, Assert.Single(city.Game.AnalyticsLines()).Event());
        Assert.Equal("coins - 1000", city.Game.Logs.Lines.Last(l => l.Category.EndsWith("CityController")).Message);

        // The object takes its own look half a second after the last step, and the next one shows a second later.
        city.Game.StepSeconds(0.45f);
        // The checks at 0.45 and 0.55 seconds stand on either side of the half-second delay, and
        // the one at 1.55 lies just past the further second.
        Assert.Equal(0, bought);
        city.Game.StepSeconds(0.1f);
        Assert.Equal(1, bought);
        Assert.Equal(1, city.Haptics.Successes);
        Assert.Equal(0, newObject);
        city.Game.StepSeconds(1f);
        Assert.Equal(1, newObject);
        city.ReleaseBuild();
    }

    /// <summary>
    /// A step is the price divided by 15 and rounded down, but at least one coin: 6 for the Bush at
    /// 100, and 1 for the Lamp at 7, where the division gives 0. It is also capped by what the
    /// object still needs and by what the player has, so neither the balance nor the remainder
    /// drops below zero.
    /// </summary>
    [Theory]
    // coins, object (its price), ticks held → coins spent on it, still needed, bought
    [InlineData(50, "Bush", 10, 50, 50, false)]     // 8 × 6 = 48, then the last 2, then nothing is left to spend
    [InlineData(1000, "Bush", 17, 100, 0, true)]     // 16 × 6 = 96, the 17th step pays the last 4
    [InlineData(1000, "Lamp", 7, 7, 0, true)]        // a price below the step count still finishes, a coin a step
    [InlineData(3, "Lamp", 9, 3, 4, false)]
    public void Each_step_spends_a_fifteenth_of_the_price_until_coins_or_price_run_out(int coins, string id, int ticks, int spent, int left, bool bought)
    {
        // The objects before the tested one are recorded as bought, so that building resumes at
        // the one named by the case.
        var record = id == "Bush"
            ? """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush"}]}]}"""
            : """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush","SpentCoins":100,"IsBought":true},{"Id":"Lamp"}]}]}""";
        using var city = new CityFixture(coins, record, CityFixture.SmallCity);
        city.PressBuild();
        city.Ticks(ticks);
        city.ReleaseBuild();
        var data = city.SavedCity().Areas[0].GetObject(id)!;
        Assert.Equal(spent, data.SpentCoins);
        Assert.Equal(bought, data.IsBought);
        Assert.Equal(coins - spent, city.Coins);
        // Checked only for an unfinished object, because after a purchase BuildingCoins already
        // counts what the next object needs.
        if (!bought) Assert.Equal(left, city.Controller.BuildingCoins.Value);
    }

    [Fact]
    public void Releasing_between_steps_stops_and_saves_and_the_next_press_goes_on()
    {
        using var city = new CityFixture(1000, """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush"}]}]}""", CityFixture.SmallCity);
        city.PressBuild();
        // Three steps take 18 frames; the two left over are not enough for a fourth and pay
        // nothing.
        city.Game.Step(20); // three steps and a bit
        city.ReleaseBuild();
        city.Game.Step(30);
        // Three steps of 6 make 18, and the thirty idle frames after the release add nothing.
        Assert.Equal(18, city.SavedCity().Areas[0].GetObject("Bush")!.SpentCoins);
        Assert.Equal(982, city.Coins);

        city.PressBuild();
        city.Ticks(2);
        // Two more steps of 6 on top of the saved 18, read from the controller while the button is
        // still down.
        Assert.Equal(30, city.Controller.Repository.Value!.Areas[0].GetObject("Bush")!.SpentCoins);
    }

    /// <summary>
    /// The Lamp lacks one coin of its 7, so a single tick finishes the object and the area together
    /// and moves the record on to the next area.
    /// </summary>
    [Fact]
    public void The_last_object_of_an_area_completes_it_and_starts_the_next_area_on_the_same_step()
    {
        using var city = new CityFixture(1000,
            """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush","SpentCoins":100,"IsBought":true},{"Id":"Lamp","SpentCoins":6}]}]}""",
            CityFixture.SmallCity);
        city.PressBuild();
        city.Ticks(1);
        var saved = city.SavedCity();
        Assert.True(saved.Areas[0].IsCompleted);
        Assert.Equal("South", saved.Areas[1].Id);
        Assert.Equal("Dock", Assert.Single(saved.Areas[1].Objects).Id);
        // The full price of the Dock, which shows that the controller has moved on as well as the
        // record.
        Assert.Equal(150, city.Controller.BuildingCoins.Value);

        // Still holding: nothing more is spent until the button is released and pressed again.
        city.Ticks(10);
        Assert.Equal(999, city.Coins);
        city.ReleaseBuild();
        city.PressBuild();
        city.Ticks(1);
        // The new press pays a fifteenth of the Dock's 150.
        Assert.Equal(999 - 10, city.Coins);
    }

    /// <summary>
    /// The Walker lacks 10 coins, less than a normal step, so one tick pays just those and finishes
    /// the last object of the last area.
    /// </summary>
    [Fact]
    public void A_finished_city_says_so_and_spends_nothing()
    {
        using var city = new CityFixture(5000,
            """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush","SpentCoins":100,"IsBought":true},{"Id":"Lamp","SpentCoins":7,"IsBought":true}],"IsCompleted":true},{"Id":"South","Objects":[{"Id":"Dock","SpentCoins":150,"IsBought":true},{"Id":"Walker","SpentCoins":990}]}]}""",
            CityFixture.SmallCity);
        Assert.False(city.Controller.IsCityComplete.Value);
        city.PressBuild();
        city.Ticks(1);
        Assert.True(city.Controller.IsCityComplete.Value);
        Assert.Equal(4990, city.Coins);
        city.ReleaseBuild();
        city.Game.StepSeconds(2f);

        var button = city.View.BuildButton;
        // The button is checked after two seconds, past the delays that follow a purchase, whereas
        // the controller reports the finished city on the paying tick.
        Assert.True(button.IsComplete);
        Assert.Equal(BuildButton.CompleteText, button._caption!.Text);
        Assert.False(city.Controller.CanBuild);
        city.PressBuild();
        city.Ticks(20);
        city.ReleaseBuild();
        Assert.Equal(4990, city.Coins);
        var saved = city.SavedCity();
        Assert.All(saved.Areas, a => Assert.True(a.IsCompleted));
        // No empty area or object is appended once there is nothing left to start.
        Assert.Equal(2, saved.Areas.Count);
        Assert.Equal(2, saved.Areas[1].Objects.Count);

        // Coming back to a finished city shows it finished at once.
        city.Open();
        Assert.True(city.View.BuildButton.IsComplete);
        Assert.Equal(1f, city.Controller.BuildingProgress.Value);
    }

    /// <summary>
    /// The unknown area gets one warning for itself and none for the Mill inside it, hence two
    /// lines in all. The Bush, listed after the unknown object, is still the one being built.
    /// </summary>
    [Fact]
    public void Saved_ids_the_city_no_longer_has_are_skipped_with_a_log_line_each()
    {
        using var city = new CityFixture(500,
            """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Gone Shed","SpentCoins":5,"IsBought":true},{"Id":"Bush","SpentCoins":12}],"IsCompleted":false},{"Id":"Old Town","Objects":[{"Id":"Mill"}]}]}""",
            CityFixture.SmallCity);
        var warnings = city.Game.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Category.EndsWith("CityController")).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"Gone Shed\""));
        Assert.Contains(warnings, w => w.Contains("\"Old Town\""));

        city.Game.StepSeconds(2f);
        Assert.True(city.Object("North", "Bush").SceneObject.ActiveInHierarchy);
        city.PressBuild();
        city.Ticks(1);
        city.ReleaseBuild();
        // The next save holds only ids the city knows: the shed and the old area are gone from the
        // record, and the Bush has its 12 coins plus one step of 6.
        var area = Assert.Single(city.SavedCity().Areas);
        Assert.Equal(["Hall", "Bush"], area.Objects.Select(o => o.Id));
        Assert.Equal(18, area.Objects[1].SpentCoins);
    }

    /// <summary>
    /// The Hall's 5000 comes down to its price of 1000 and the Bush's negative payment comes up to
    /// 0. The smallest int is the hardest case, since subtracting it from a price would overflow.
    /// </summary>
    [Fact]
    public void Saved_payments_below_zero_or_above_the_price_are_brought_into_range_and_building_goes_on()
    {
        // Three dollar signs let the single and double braces of the JSON stand as text, and only
        // the triple ones insert a value.
        using var city = new CityFixture(500,
            $$$"""{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":5000,"IsBought":true},{"Id":"Bush","SpentCoins":{{{int.MinValue}}}}],"IsCompleted":false}]}""",
            CityFixture.SmallCity);
        Assert.Contains(city.Game.Logs.Messages, m => m.Contains("\"Hall\"") && m.Contains("price"));
        Assert.Contains(city.Game.Logs.Messages, m => m.Contains(SavedKeys.City) && m.Contains("range"));

        city.Game.StepSeconds(2f);
        Assert.Equal(100, city.Controller.BuildingCoins.Value);
        city.PressBuild();
        city.Ticks(1);
        city.ReleaseBuild();
        var area = Assert.Single(city.SavedCity().Areas);
        Assert.Equal(["Hall:1000", "Bush:6"], area.Objects.Select(o => $"{o.Id}:{o.SpentCoins}"));
        // Just the one step of 6 has left the 500 coins; the 4000 cut from the Hall's payment is
        // not paid back to the player.
        Assert.Equal(494, city.SavedCoins());
    }

    /// <summary>
    /// The scene goes away without a release of the button, so the payments must reach the record
    /// without one.
    /// </summary>
    [Fact]
    public void Leaving_the_city_with_the_button_still_held_keeps_what_was_spent()
    {
        using var city = new CityFixture(1000, content: CityFixture.SmallCity);
        city.PressBuild();
        city.Ticks(3);
        // A second finger taps home while the first still holds the build button.
        var home = city.View.HomeButton.RectTransform.ScreenRect.Center;
        city.Game.Input.SetTouch(7, home, TouchPhase.Began);
        city.Game.Step();
        city.Game.Input.SetTouch(7, home, TouchPhase.Ended);
        city.Game.StepUntil(() => city.Game.Host.Scenes.Current?.Name == GameApp.GameSceneName, 5f, "the game scene after home");
        var spent = 1000 - city.Coins;
        // Only a lower bound is known, because the hold may go on paying during the home tap and
        // the scene change; the next check ties the object to the exact amount that left the
        // balance.
        Assert.True(spent >= 3 * 66, $"spent {spent}");
        Assert.Equal(spent, city.SavedCity().Areas[0].GetObject("Hall")!.SpentCoins);
    }

    /// <summary>
    /// One step of 6 completes the Bush from 94, and the scene is left before the half-second delay
    /// has run.
    /// </summary>
    [Fact]
    public void A_purchase_whose_scene_has_been_left_announces_nothing_later()
    {
        using var city = new CityFixture(1000, """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush","SpentCoins":94}]}]}""", CityFixture.SmallCity);
        var controller = city.Controller;
        int bought = 0, shown = 0;
        controller.ObjectBought.Subscribe(_ => bought++);
        controller.NewObject.Subscribe(() => shown++);
        city.PressBuild();
        city.Ticks(1);
        Assert.True(city.SavedCity().Areas[0].GetObject("Bush")!.IsBought);

        city.Game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        // Three seconds outlast both delays, so a timer still running for the old scene would have
        // fired by now.
        city.Game.StepSeconds(3f);
        Assert.Equal(0, bought);
        Assert.Equal(0, shown);
        Assert.Equal(0, city.Haptics.Successes);
    }
}
