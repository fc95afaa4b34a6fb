/*
 * Plays the demo player headlessly and checks when it goes to the city, what it spends there and
 * that it returns to play. The run tests start a game through AutoplayGame, step it until a scene
 * or level count is reached, and then compare coins with the saved CityRepository. The decision to
 * visit rests on DemoErrands.NextObjectPrice, so that function is also tested alone on a small
 * hand-made city. The last test ties its prices to those of the objects the city scene really
 * builds.
 */
using Tintfall.Engine;
using Tintfall.Tests.Services;

namespace Tintfall.Tests.Autoplay;

/// <summary>The demo player's visits to the city: the one it opens by itself after level 2, and the ones the demo makes.</summary>
public sealed class CityVisitTests
{
    [Fact]
    public void After_level_two_it_spends_its_coins_on_the_city_goes_home_and_plays_on()
    {
        using var game = AutoplayGame.Start(levels: 3);
        var profile = game.Resolve<IProfileManager>();
        var scenes = new List<string>();
        // Minus one marks a visit that has not happened, so a missing arrival fails the check for
        // more than zero coins.
        int coinsOnArrival = -1, coinsOnLeaving = -1;
        game.Host.Scenes.SceneLoaded.Subscribe(s =>
        {
            // Coins are sampled as each scene loads: on entering the city, and again when the game
            // scene replaces it. The difference is what the visit cost, untouched by coins earned
            // in later levels.
            scenes.Add(s.Name);
            if (s.Name == GameApp.CitySceneName) coinsOnArrival = profile.Coins.Value;
            else coinsOnLeaving = profile.Coins.Value;
        });
        game.RunUntilOver(maxSeconds: 300);

        Assert.Equal(3, game.Session().Completed);
        Assert.Equal([GameApp.CitySceneName, GameApp.GameSceneName], scenes);
        var saved = game.SavedProgress();
        // Three levels completed from a new profile leave level 4 as the next to play.
        Assert.Equal((4, true), (saved.Level, saved.CityPlayed));

        // Held until the object was paid for or the coins ran out, whichever came first.
        var city = game.Resolve<IPrefsService>().Load<CityRepository>(SavedKeys.City);
        var first = Assert.Single(Assert.Single(city.Areas).Objects);
        Assert.True(coinsOnArrival > 0);
        Assert.Equal(coinsOnArrival - coinsOnLeaving, first.SpentCoins);
        Assert.True(first.IsBought || coinsOnLeaving == 0, $"spent {first.SpentCoins} of {coinsOnArrival}, bought {first.IsBought}");
        Assert.True(first.SpentCoins > 0);
    }

    [Fact]
    public void With_coins_for_more_than_one_object_it_presses_again_for_the_next_until_the_coins_run_out()
    {
        // The limit of 50 levels keeps the run from ending while the test is still watching the
        // visit.
        using var game = AutoplayGame.Start(levels: 50, progress: new GameRepository { Level = 5, Score = 0, CityPlayed = true });
        game.Resolve<IProfileManager>().Coins.Value = 2500;
        game.Resolve<IGameManager>().OpenCity();
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName, 5, "the city to open");
        game.StepUntil(() => game.Scene.Name == GameApp.GameSceneName, 120, "the demo player to go home");

        var city = game.Resolve<IPrefsService>().Load<CityRepository>(SavedKeys.City);
        var objects = Assert.Single(city.Areas).Objects;
        Assert.True(objects.Count >= 2, $"only {objects.Count} object(s) started");
        Assert.True(objects[0].IsBought);
        Assert.True(objects[^1].SpentCoins > 0);
        // Coins may be spread over several objects, the last perhaps part paid, but the sums
        // recorded on them must account for all 2500.
        Assert.Equal(2500, objects.Sum(o => o.SpentCoins));
        Assert.Equal(0, game.Resolve<IProfileManager>().Coins.Value);
    }

    [Fact]
    public void Every_few_levels_it_opens_the_city_itself_when_it_can_buy_something_and_builds_there()
    {
        using var game = AutoplayGame.Start(levels: 9);
        // The analytics check runs on a worker; nine levels take well under a second, so wait for it before playing.
        game.WaitForAnalytics();
        var visits = new List<int>();
        var session = game.Session();
        // Notes how many levels were complete at the moment the city loaded, so the list gives the
        // timing of the visits as well as their number.
        game.Host.Scenes.SceneLoaded.Subscribe(s => { if (s.Name == GameApp.CitySceneName) visits.Add(session.Completed); });
        game.RunUntilOver(maxSeconds: 900);

        // The city's own opening after level 2, then one every three levels while the coins buy the next object.
        Assert.Equal([2, 5, 8], visits);
        // The log holds one event per line, so counting lines counts builds. That total must match
        // the objects saved as bought, so a build that is logged twice or not saved shows up.
        var builds = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Count(l => l.Contains("\"city_build\""));
        Assert.True(builds >= 2, $"{builds} city_build events");
        var bought = game.Resolve<IPrefsService>().Load<CityRepository>(SavedKeys.City).Areas.SelectMany(a => a.Objects).Count(o => o.IsBought);
        Assert.Equal(builds, bought);
    }

    [Fact]
    public void It_stays_out_of_the_city_while_its_coins_do_not_cover_the_next_object()
    {
        using var game = AutoplayGame.Start(levels: 50, progress: new GameRepository { Level = 3, CityPlayed = true });
        var session = game.Session();
        var profile = game.Resolve<IProfileManager>();
        // With an empty save this is the full price of the first shipped object, so the test
        // follows the content if its prices change.
        var next = DemoErrands.NextObjectPrice(game.Host.Resources.Load<CityContent>(CityContentLoader.ResourcePath), new CityRepository())!.Value;
        game.StepUntil(() => session.Completed == AutoplaySession.LevelsBetweenCityVisits, 300, "three levels");
        // Spent down below the price just before the menu comes up: no visit.
        profile.Coins.Value = next - 1;
        // Overwriting the coins cancels whatever the three levels earned. One coin short must mean
        // no visit, and the exact price below must be enough, which pins the comparison as
        // inclusive.
        game.StepSeconds(4);
        Assert.Equal(GameApp.GameSceneName, game.Scene.Name);
        Assert.Equal(0, session.CityVisits);
        profile.Coins.Value = next;
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName, 30, "the visit once the coins suffice");
    }

    /// <summary>
    /// The middle number is what was spent on the first object: 0 leaves the save empty, a positive
    /// sum is part payment and -1 means bought. Half paid gives 1000 - 400 = 600; bought also gives
    /// 600, but as the full price of the second object.
    /// </summary>
    public static TheoryData<string, int, int?> NextPrices => new()
    {
        { "nothing started", 0, 1000 },
        { "first object half paid", 400, 600 },
        { "first object bought", -1, 600 },
    };

    [Theory]
    [MemberData(nameof(NextPrices))]
    public void The_next_price_is_what_the_first_object_not_yet_bought_still_needs(string what, int spentOnFirst, int? expected)
    {
        // Hall has no price of its own and so falls back to the default, Shop states 600, and Tree
        // takes the price of its kind. The three objects thus cover three ways a price is found.
        var content = new CityContent
        {
            Areas =
            [
                new AreaContent { Id = "A", Objects = [new ObjectContent { Id = "Hall", Kind = "Building" }, new ObjectContent { Id = "Shop", Kind = "Building", Price = 600 }] },
                new AreaContent { Id = "B", Objects = [new ObjectContent { Id = "Tree", Kind = "Tree" }] },
            ],
        };
        var saved = new CityRepository();
        // At zero not even the area is recorded, so the price must be worked out from content the
        // save does not mention.
        if (spentOnFirst != 0)
        {
            var hall = saved.AddNewArea("A").AddNewObject("Hall");
            hall.SpentCoins = spentOnFirst < 0 ? BaseObject.DefaultPrice : spentOnFirst;
            hall.IsBought = spentOnFirst < 0;
        }
        Assert.True(expected == DemoErrands.NextObjectPrice(content, saved), what);

        // Independent of the row: with all of area A bought, the search must move on to area B,
        // which has no record yet, and give null once nothing is left. Just the bought flag is set
        // here, so that flag and not the coins spent decides whether an object is skipped.
        var done = new CityRepository();
        var a = done.AddNewArea("A");
        a.AddNewObject("Hall").IsBought = true;
        a.AddNewObject("Shop").IsBought = true;
        Assert.Equal(Prop.PropPrice, DemoErrands.NextObjectPrice(content, done));
        done.AddNewArea("B").AddNewObject("Tree").IsBought = true;
        Assert.Null(DemoErrands.NextObjectPrice(content, done));
    }

    [Fact]
    public void The_price_the_demo_reckons_with_is_the_price_every_shipped_city_object_is_built_with()
    {
        using var game = new GameHarness();
        var content = game.Host.Resources.Load<CityContent>(CityContentLoader.ResourcePath)!;
        game.Host.Scenes.LoadScene(GameApp.CitySceneName);
        // Keyed by id across all areas, so a duplicate id throws here, and a content object that
        // was not built throws at the lookup below.
        var built = game.Scene.FindComponent<CityEnvironment>()!.Areas.SelectMany(a => a.Objects).ToDictionary(o => o.Id, o => o.Price);
        var objects = content.Areas.SelectMany(a => a.Objects).ToList();
        // Without this, empty content would let the loop pass with nothing compared.
        Assert.NotEmpty(objects);
        foreach (var o in objects) Assert.True(built[o.Id] == BaseObject.PriceOf(o), o.Id);
    }
}
