/*
 * Checks city content in three ways: the shipped city loaded straight from its folder, a small
 * JSON text broken in one place and parsed, and a running game opened through CityFixture. The
 * tests on the shipped city set its size and variety, and hold the ids and order that a saved
 * record may name. SavedAreas feeds two of them: one compares it with the shipped areas, the other
 * turns it into a saved record and opens the city on it. The last two tests cover refusal, first
 * in the parser and then in the game, where the saved record must stay as it was.
 */
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall.Tests;

public class CityContentTests
{
    /// <summary>
    /// Loads the city anew on each call. The loader answers a refused city with null, which becomes
    /// an exception here, so a test stops with that message and not with a null reference further
    /// on.
    /// </summary>
    private static CityContent Shipped() =>
        CityContentLoader.LoadFromFolder(AppSettings.DefaultContentDirectory(), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance)
        ?? throw new InvalidOperationException("The shipped city was refused.");

    [Fact]
    public void The_shipped_city_has_ten_or_more_areas_of_four_to_ten_mixed_objects_each_a_model_of_its_own()
    {
        var city = Shipped();
        Assert.True(city.Areas.Count >= 10);
        // A demand of its own: ten areas of the smallest size, four objects, would make only 40.
        Assert.True(city.Areas.Sum(a => a.Objects.Count) >= 70);
        // Only models used more than once are kept, so the failure message names exactly the ones
        // to split.
        var models = city.Areas.SelectMany(a => a.Objects).GroupBy(o => o.Model).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(models.Count == 0, "models shared by two objects: " + string.Join(", ", models));
        foreach (var area in city.Areas)
        {
            Assert.InRange(area.Objects.Count, 4, 10);
            Assert.True(area.Objects.Select(o => o.Kind).Distinct().Count() >= 3, area.Id);
        }
        var all = city.Areas.SelectMany(a => a.Objects).ToList();
        // Both sides are sorted, so only the sets count. It fails for a kind no object uses as
        // well as for an object of a kind missing from the loader's list.
        Assert.Equal(CityContentLoader.Kinds.OrderBy(k => k), all.Select(o => o.Kind).Distinct().OrderBy(k => k));
        Assert.Contains(all, o => o.Price == 0);
        Assert.Contains(all, o => o.Price > 0);
        // A Building has the price 1000 before any content is applied, while the first shipped
        // object has 0 in the content.
        Assert.Equal(1000, Assert.IsType<Building>(new Building()).Price);
        Assert.Equal(0, city.Areas[0].Objects[0].Price);
    }

    /// <summary>The areas and objects a saved city may already name: they keep their ids and their order.</summary>
    public static TheoryData<string, string[]> SavedAreas => new()
    {
        { "Main Street", ["Town Hall", "Bakery", "Old Oak", "Fountain", "Corner House", "Red Car", "Mailbox", "Postman"] },
        { "Green Park", ["Pond", "Tall Pine", "Gazebo", "Round Tree", "Flower Bed", "Park Lamp", "Ice Cream Van", "Jogger", "Little Pine"] },
        { "Harbour", ["Lighthouse", "Warehouse", "Sailboat", "Crane", "Tugboat", "Fisherman"] },
        { "Station", ["Station Hall", "Clock Tower", "Kiosk", "Steam Train", "Taxi", "Traveller"] },
        { "Airfield", ["Hangar", "Control Tower", "Biplane", "Fuel Truck", "Windsock", "Pilot"] },
    };

    [Fact]
    public void The_areas_a_saved_city_names_keep_their_ids_and_order_ahead_of_the_new_ones()
    {
        var city = Shipped();
        // TheoryData hands out its rows as untyped arrays, so both columns are cast back.
        var saved = SavedAreas.Select(row => ((string)row[0]!, (string[])row[1]!)).ToList();
        // Only the leading areas are compared, so new areas may follow the saved ones but not come
        // between them.
        Assert.Equal(saved.Select(a => a.Item1), city.Areas.Take(saved.Count).Select(a => a.Id));
        // The whole object list is compared, so even an object added at the end of one of these
        // areas fails.
        foreach (var (id, objects) in saved)
            Assert.Equal(objects, city.Areas.First(a => a.Id == id).Objects.Select(o => o.Id));
    }

    [Fact]
    public void A_city_saved_with_the_first_five_areas_built_stays_built_and_goes_on_with_the_next_area()
    {
        // Each object gets one spent coin whatever its price, so what marks it as built is
        // IsBought and not the sum.
        var areas = SavedAreas.Select(row => new CityRepository.Area
        {
            Id = (string)row[0]!,
            IsCompleted = true,
            Objects = ((string[])row[1]!).Select(o => new CityRepository.ObjectData { Id = o, SpentCoins = 1, IsBought = true }).ToList(),
        }).ToList();
        // System.Text.Json skips public fields unless IncludeFields is set; CityFixture reads the
        // record back with the same option.
        var record = System.Text.Json.JsonSerializer.Serialize(new CityRepository { Areas = areas }, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        using var city = new CityFixture(0, record);

        var built = city.Environment.Areas.Take(5).SelectMany(a => a.Objects).ToList();
        Assert.All(built, o => Assert.True(o.SceneObject.ActiveSelf && o.Data is { IsBought: true }, o.Id));
        // Index 5 is the first area after the five in the record, so building must go on with its
        // first object.
        Assert.Equal(Shipped().Areas[5].Objects[0].Id, city.Controller.GetCurrentObject()?.Id);
    }

    [Fact]
    public void Traffic_people_and_a_train_move_once_their_area_is_shown()
    {
        using var city = new CityFixture();
        // Inactive objects are included because the followers of areas not yet shown are needed
        // for the comparison below.
        var followers = city.Scene.FindComponents<PathFollower>(includeInactive: true);
        Assert.Contains(followers, f => f.Name.Contains("Car"));
        Assert.Contains(followers, f => f.Name.Contains("Walker") || f.Name.Contains("Stroller"));
        Assert.Contains(followers, f => f.Name.Contains("Engine"));
        var shown = followers.First(f => f.SceneObject.ActiveInHierarchy);
        var hidden = followers.First(f => !f.SceneObject.ActiveInHierarchy);
        // Positions are value types, so these are snapshots that the step does not change.
        var (a, b) = (shown.Transform.Position, hidden.Transform.Position);
        city.Game.StepSeconds(1f);
        Assert.NotEqual(a, shown.Transform.Position);
        Assert.Equal(b, hidden.Transform.Position);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the field the log must name. Replace
    /// changes every match: "Cube" occurs in the box model and in the hall's own part, yet the one
    /// line must name models.box.parts[0].mesh, so the model is reported before the areas.
    /// </summary>
    [Theory]
    [InlineData("\"id\": \"Bush\"", "\"id\": \"Hall\"", "areas[0].objects[1].id")]
    [InlineData("\"kind\": \"Tree\"", "\"kind\": \"Tower\"", "areas[0].objects[1].kind")]
    [InlineData("\"price\": 7", "\"price\": -7", "areas[0].objects[2].price")]
    [InlineData("\"mesh\": \"Cube\"", "\"mesh\": \"Teapot\"", "models.box.parts[0].mesh")]
    [InlineData("\"color\": \"#ff8800\"", "\"color\": \"orange\"", "models.box.parts[0].color")]
    [InlineData("\"id\": \"South\"", "\"id\": \"North\"", "areas[1].id")]
    [InlineData("\"speed\": 10", "\"speed\": 0", "areas[1].ambient[0].path.speed")]
    [InlineData("\"model\": \"box\", \"at\": [5, 0, 0]", "\"model\": \"crate\", \"at\": [5, 0, 0]", "areas[1].objects[1].model")]
    [InlineData("\"at\": [0, 0, 40]", "\"at\": [0, 0]", "areas[0].objects[0].at")]
    [InlineData("\"speed\": 10", "\"speed\": 10, \"sped\": 3", "areas[1].ambient[0].path.sped")]
    [InlineData("\"kind\": \"Boat\"", "\"kind\": \"Boat\",,", "areas[1].objects[0]")]
    public void A_broken_city_is_refused_with_one_line_naming_the_file_and_the_field(string find, string replace, string field)
    {
        // Guards the row itself: if SmallCity no longer held the text, Replace would change
        // nothing and a valid city would be parsed.
        Assert.Contains(find, CityFixture.SmallCity);
        var text = CityFixture.SmallCity.Replace(find, replace);
        var logs = new CapturingLoggerFactory();
        var content = CityContentLoader.Parse(text, "/data/city.json", logs.CreateLogger("City"));
        Assert.Null(content);
        var line = Assert.Single(logs.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("/data/city.json", line.Message);
        Assert.Contains(field, line.Message);
    }

    [Fact]
    public void A_refused_city_opens_empty_and_leaves_the_saved_city_alone()
    {
        const string record = """{"Areas":[{"Id":"Main Street","Objects":[{"Id":"Town Hall","SpentCoins":40,"IsBought":false}],"IsCompleted":false}]}""";
        // The scene stays closed for now, because the loader below has to be registered before the
        // city asks for its content.
        using var city = new CityFixture(1000, record, open: false);
        var folder = Path.Combine(city.Game.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(folder, "city"));
        File.WriteAllText(Path.Combine(folder, "city", CityContentLoader.FileName), "{ \"areas\": [] }");
        city.Game.Host.Resources.RegisterLoader(CityContentLoader.ResourcePath,
            () => CityContentLoader.LoadFromFolder(folder, city.Game.Logs.CreateLogger("Content")));
        city.Open();
        Assert.Contains(city.Game.Logs.Messages, m => m.Contains("city.json") && m.Contains("areas"));

        Assert.Empty(city.Environment.Areas);
        Assert.False(city.Controller.CanBuild);
        // Holding the button for five ticks, 30 frames, would spend coins if anything could be
        // built.
        city.PressBuild();
        city.Ticks(5);
        city.ReleaseBuild();
        Assert.Equal(1000, city.Coins);
        // Compared as text, so even writing the same record back in another layout would fail.
        Assert.Equal(record, city.SavedCityText());
        city.Game.Tap(city.View.HomeButton.RectTransform.ScreenRect.Center);
        city.Game.StepUntil(() => city.Game.Host.Scenes.Current?.Name == GameApp.GameSceneName, 5f, "the game scene after home");
    }
}
