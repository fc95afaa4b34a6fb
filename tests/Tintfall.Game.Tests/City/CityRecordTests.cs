/*
 * Pins down the saved city record as JSON and the price rule of the city's objects. Write and Read
 * go through PrefsService.RecordOptions, so the tests cover the options the record is meant to be
 * stored with and not the serializer's defaults. No scene is started: records and objects are
 * built directly in memory.
 */
using System.Text.Json;

namespace Tintfall.Tests;

public class CityRecordTests
{
    private static string Write(CityRepository r) => JsonSerializer.Serialize(r, PrefsService.RecordOptions);
    private static CityRepository Read(string json) => JsonSerializer.Deserialize<CityRepository>(json, PrefsService.RecordOptions)!;

    [Fact]
    public void A_record_is_written_compactly_with_its_fields_in_order()
    {
        var record = new CityRepository();
        Assert.Equal("""{"Areas":[]}""", Write(record));

        var area = record.AddNewArea("Main Street");
        var hall = area.AddNewObject("Town Hall");
        hall.SpentCoins = 1000;
        hall.IsBought = true;
        // AddNewObject returns the entry it has just added, so the amount can be set in the same
        // statement. IsBought stays false and must still be written out.
        area.AddNewObject("Bakery").SpentCoins = 30;
        Assert.Equal(
            """{"Areas":[{"Id":"Main Street","Objects":[{"Id":"Town Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bakery","SpentCoins":30,"IsBought":false}],"IsCompleted":false}]}""",
            Write(record));
    }

    [Fact]
    public void Lookups_are_exact_and_take_the_first_of_twins()
    {
        // AddNewArea does not refuse a repeated id: both areas are kept and GetArea returns the
        // earlier one. Ids differ by case, so "park" finds nothing.
        var record = new CityRepository();
        var first = record.AddNewArea("Park");
        record.AddNewArea("Park");
        first.AddNewObject("Tree");
        Assert.Equal(2, record.Areas.Count);
        Assert.Same(first, record.GetArea("Park"));
        Assert.Null(record.GetArea("park"));
        Assert.Null(first.GetObject("tree"));
        Assert.Same(first.Objects[0], first.GetObject("Tree"));
    }

    [Fact]
    public void Missing_fields_read_as_not_completed_and_nothing_spent()
    {
        var record = Read("""{"Areas":[{"Id":"Harbour","Objects":[{"Id":"Boat"}]}]}""");
        var area = Assert.Single(record.Areas);
        Assert.False(area.IsCompleted);
        Assert.Equal(0, area.Objects[0].SpentCoins);
        Assert.False(area.Objects[0].IsBought);
    }

    /// <summary>
    /// An authored price of 0 selects the default, 100 for Prop and Tree and 1000 for the other
    /// kinds. A price above 0 wins even when it is below the default, as with the Prop at 7.
    /// </summary>
    [Theory]
    [InlineData("Building", 0, 1000)]
    [InlineData("Boat", 0, 1000)]
    [InlineData("Plane", 0, 1000)]
    [InlineData("Human", 0, 1000)]
    [InlineData("Vehicle", 0, 1000)]
    [InlineData("Train", 0, 1000)]
    [InlineData("Prop", 0, 100)]
    [InlineData("Tree", 0, 100)]
    [InlineData("Tree", 250, 250)]
    [InlineData("Building", 250, 250)]
    [InlineData("Prop", 7, 7)]
    public void An_object_costs_its_authored_price_or_its_kinds_default(string kind, int authored, int price)
    {
        // The last arm takes any name not listed, so a misspelt kind in a row would be tested as a
        // Tree.
        BaseObject obj = kind switch
        {
            "Building" => new Building(), "Boat" => new Boat(), "Plane" => new Plane(), "Human" => new Human(),
            "Vehicle" => new Vehicle(), "Train" => new Train(), "Prop" => new Prop(), _ => new Tree(),
        };
        obj._price = authored;
        Assert.Equal(price, obj.Price);
    }
}
