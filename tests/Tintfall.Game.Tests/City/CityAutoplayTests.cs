/*
 * Opens the city directly with a fixed balance and lets the demo player spend it, then reads the
 * result from the preferences file.
 */
namespace Tintfall.Tests;

public class CityAutoplayTests
{
    [Fact]
    public void The_demo_player_builds_until_the_coins_run_out_and_then_goes_home()
    {
        using var game = new GameHarness(settings: s => new AppSettings
        {
            DataDirectory = s.DataDirectory, ContentDirectory = s.ContentDirectory, Autoplay = true,
        });
        // Exactly the first three prices, 1000 + 600 + 100, so the balance reaches zero on a
        // purchase.
        game.Resolve<IProfileManager>().Coins.Value = 1700;
        game.Host.Scenes.LoadScene(GameApp.CitySceneName);
        game.StepUntil(() => game.Host.Scenes.Current?.Name == GameApp.GameSceneName, 30f, "the demo player going home");

        Assert.Equal(0, game.Resolve<IProfileManager>().Coins.Value);
        var text = PrefsFile.StringAt(game.PrefsPath, CityRepository.Key)!;
        var city = System.Text.Json.JsonSerializer.Deserialize<CityRepository>(text, PrefsService.RecordOptions)!;
        var objects = city.Areas[0].Objects;
        // The town hall (1000), then after a second press the bakery (600), then the oak (100) with the last coins.
        Assert.Equal(["Town Hall", "Bakery", "Old Oak", "Fountain"], objects.Select(o => o.Id));
        Assert.True(objects[0].IsBought);
        Assert.True(objects[1].IsBought);
        Assert.True(objects[2].IsBought);
        // Buying the oak starts the fountain at once, even with no coins left, so it is saved with
        // nothing paid.
        Assert.Equal(0, objects[3].SpentCoins);
    }
}
