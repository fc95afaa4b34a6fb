using Tintfall.Engine;

namespace Tintfall.Tests.Autoplay;

/// <summary>The demo player's one visit to the city, which opens by itself after level 2.</summary>
public sealed class CityVisitTests
{
    [Fact]
    public void After_level_two_it_spends_its_coins_on_the_city_goes_home_and_plays_on()
    {
        using var game = AutoplayGame.Start(levels: 3);
        var profile = game.Resolve<IProfileManager>();
        var scenes = new List<string>();
        int coinsOnArrival = -1, coinsOnLeaving = -1;
        game.Host.Scenes.SceneLoaded.Subscribe(s =>
        {
            scenes.Add(s.Name);
            if (s.Name == GameApp.CitySceneName) coinsOnArrival = profile.Coins.Value;
            else coinsOnLeaving = profile.Coins.Value;
        });
        game.RunUntilOver(maxSeconds: 300);

        Assert.Equal(3, game.Session().Completed);
        Assert.Equal([GameApp.CitySceneName, GameApp.GameSceneName], scenes);
        var saved = game.SavedProgress();
        Assert.Equal((4, true), (saved.Level, saved.CityPlayed));

        // Held until the object was paid for or the coins ran out, whichever came first.
        var city = game.Resolve<IPrefsService>().Load<CityRepository>(CityRepository.Key);
        var first = Assert.Single(Assert.Single(city.Areas).Objects);
        Assert.True(coinsOnArrival > 0);
        Assert.Equal(coinsOnArrival - coinsOnLeaving, first.SpentCoins);
        Assert.True(first.IsBought || coinsOnLeaving == 0, $"spent {first.SpentCoins} of {coinsOnArrival}, bought {first.IsBought}");
        Assert.True(first.SpentCoins > 0);
    }

    [Fact]
    public void With_coins_for_more_than_one_object_it_presses_again_for_the_next_until_the_coins_run_out()
    {
        using var game = AutoplayGame.Start(levels: 50, progress: new GameRepository { Level = 5, Score = 0, CityPlayed = true });
        game.Resolve<IProfileManager>().Coins.Value = 2500;
        game.Resolve<IGameManager>().OpenCity();
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName, 5, "the city to open");
        game.StepUntil(() => game.Scene.Name == GameApp.GameSceneName, 120, "the demo player to go home");

        var city = game.Resolve<IPrefsService>().Load<CityRepository>(CityRepository.Key);
        var objects = Assert.Single(city.Areas).Objects;
        Assert.True(objects.Count >= 2, $"only {objects.Count} object(s) started");
        Assert.True(objects[0].IsBought);
        Assert.True(objects[^1].SpentCoins > 0);
        Assert.Equal(2500, objects.Sum(o => o.SpentCoins));
        Assert.Equal(0, game.Resolve<IProfileManager>().Coins.Value);
    }
}
