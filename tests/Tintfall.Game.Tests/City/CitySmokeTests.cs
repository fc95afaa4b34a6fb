/*
 * Starts the city with its shipped content, expects no log line at warning level or above, then
 * holds the build control until all 1000 coins are spent.
 */
namespace Tintfall.Tests;

public class CitySmokeTests
{
    [Fact]
    public void The_shipped_city_loads()
    {
        using var city = new CityFixture(coins: 1000);
        Assert.DoesNotContain(city.Game.Logs.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        Assert.True(city.Environment.Areas.Count >= 5);
        city.Game.StepSeconds(2);
        city.Controller.Building(true);
        city.Game.StepSeconds(1.7f);
        Assert.Equal(0, city.Coins);
    }
}
