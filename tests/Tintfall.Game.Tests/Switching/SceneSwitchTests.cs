/*
 * Switches between the game scene and the city and checks the loading view that covers the change,
 * along with what survives it. The loading view lives in the persistent scene, outside both
 * scenes, so the tests count it there. IGameManager starts a switch, and the tests then step
 * frames until the scene manager reports the target scene. Services of the application root must
 * stay the same objects across switches, while each scene visit gets a container of its own that
 * is disposed when the scene is left. A last test covers the frame rate set at start-up.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class SceneSwitchTests
{
    /// <summary>
    /// Inactive views count too, so one that was hidden but never destroyed still shows up as left
    /// over.
    /// </summary>
    private static int LoadingViews(GameHarness game) =>
        game.Host.PersistentScene.FindComponents<LoadingView>(includeInactive: true).Count(v => !v.IsDestroyed);

    /// <summary>
    /// The name alone is not enough: the current scene can already bear the wanted name while a
    /// switch is still pending. Gives up after 5 seconds.
    /// </summary>
    private static void StepUntilScene(GameHarness game, string name) =>
        game.StepUntil(() => game.Host.Scenes.Current?.Name == name && game.Host.Scenes.Pending is null, 5f, $"scene {name}");

    [Fact]
    public void Game_to_city_and_back_twice_leaves_no_loading_view_and_keeps_progress_and_coins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var progress = "{\"Level\":7,\"Score\":4321,\"CityPlayed\":true}";
        // The game's progress is itself JSON kept as a string value, so it has to be quoted before
        // it goes into the outer JSON.
        PrefsFile.Write(dir, strings: $"{{\"{SavedKeys.Game}\":{PrefsFile.Quote(progress)}}}");
        using var game = new GameHarness(dir);
        game.Step();
        var profile = game.Resolve<IProfileManager>();
        profile.Coins.Value = 2500;
        var gameManager = game.Resolve<IGameManager>();
        // Collects the container of each visit: the first game scene plus two for each of the two
        // rounds, five in all.
        var containers = new List<DiContainer> { game.Host.Scenes.CurrentContainer! };

        for (int round = 0; round < 2; round++)
        {
            gameManager.OpenCity();
            StepUntilScene(game, GameApp.CitySceneName);
            Assert.Equal(0, LoadingViews(game));
            containers.Add(game.Host.Scenes.CurrentContainer!);

            gameManager.CloseCity();
            StepUntilScene(game, GameApp.GameSceneName);
            Assert.Equal(0, LoadingViews(game));
            containers.Add(game.Host.Scenes.CurrentContainer!);
        }

        game.Step(3);
        Assert.Equal(0, LoadingViews(game));
        // The application root and its services carried over; every visit had a root of its own.
        Assert.Same(profile, game.Resolve<IProfileManager>());
        Assert.Same(gameManager, game.Resolve<IGameManager>());
        Assert.Equal(containers.Count, containers.Distinct().Count());
        // The last container belongs to the scene still running; the four before it must be
        // disposed.
        Assert.All(containers.SkipLast(1), c => Assert.True(c.IsDisposed));
        Assert.Equal(2500, profile.Coins.Value);
        // Read from the file, which shows that the coins were written out and not only kept in
        // memory.
        Assert.Equal("{\"Coins\":2500}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
        Assert.Equal(7, game.Resolve<IPrefsService>().Load<GameRepository>(SavedKeys.Game).Level);
        Assert.Equal(4321, game.Resolve<IPrefsService>().Load<GameRepository>(SavedKeys.Game).Score);
    }

    [Fact]
    public void The_progress_element_moves_every_frame_of_the_load_and_the_view_goes_on_the_frame_the_city_is_shown()
    {
        using var game = new GameHarness();
        game.Step();
        var oldScene = game.Scene;

        game.Resolve<IGameManager>().OpenCity();
        // The view is there as soon as OpenCity returns, before any frame has run.
        var view = Assert.Single(game.Host.PersistentScene.FindComponents<LoadingView>());
        var progress = view._progressTransform!;
        Assert.True(progress.SizeDelta.X > 0);
        // While it covers the screen, a tap lands on the loading view and not on the scene being left.
        Assert.True(game.Host.IsPointerOverUi(new System.Numerics.Vector2(540, 1000)));

        var positions = new List<float>();
        int coveredFrames = 0;
        // Ends only when the city is current and no longer covered; being current is not enough,
        // since it first wakes behind the view.
        while (game.Host.Scenes.Current is not { Name: GameApp.CitySceneName, IsCovered: false })
        {
            Assert.False(view.IsDestroyed);
            game.Step();
            positions.Add(progress.AnchoredPosition.X);
            // Bounds the loop, so a switch that never finishes fails the test instead of hanging
            // it.
            Assert.True(positions.Count < 60, "the city never loaded");
            if (game.Host.Scenes.Current != oldScene && game.Host.Scenes.Current!.IsCovered)
            {
                // The city comes in behind the view and wakes there before it is shown; its screen is not drawn yet.
                coveredFrames++;
                Assert.False(view.IsDestroyed);
                Assert.True(oldScene.IsUnloaded);
                var city = game.Host.Scenes.Current;
                var drawn = new List<UiDrawItem>();
                UiSystem.CollectDrawList(game.Host, drawn);
                Assert.DoesNotContain(drawn, item => item.Canvas.SceneObject.Scene == city);
            }
        }

        // The frame that showed the city took the view down; the frames before it each moved it on.
        Assert.Equal(2, coveredFrames);
        // Without a CityView the expression is null, which Assert.True also counts as a failure.
        Assert.True(game.Scene.FindComponent<CityView>()?.SceneObject.IsLive);
        Assert.Equal(GameApp.CitySceneName, game.Scene.Name);
        Assert.True(view.IsDestroyed);
        // The last position comes from the step that destroyed the view, so it is left out of the
        // check for steady movement.
        var during = positions.SkipLast(1).ToList();
        // With fewer than two positions the loop below would compare nothing and pass.
        Assert.True(during.Count >= 2);
        Assert.True(during[0] > 0);
        for (int i = 1; i < during.Count; i++) Assert.True(during[i] > during[i - 1], $"no move at frame {i}");
        // The element may travel as far as its own width, but no further.
        Assert.True(during[^1] <= progress.SizeDelta.X);
        game.Step();
        Assert.Equal(0, LoadingViews(game));
        // The same point that the view covered earlier is free again.
        Assert.False(game.Host.IsPointerOverUi(new System.Numerics.Vector2(540, 1000)));
    }

    [Fact]
    public void A_second_switch_during_a_running_one_takes_down_both_views()
    {
        using var game = new GameHarness();
        game.Step();
        var manager = game.Resolve<IGameManager>();

        manager.OpenCity();
        game.Step();
        // Called one frame into the first switch, so the second view is added while the first is
        // still up.
        manager.CloseCity();
        Assert.Equal(2, LoadingViews(game));

        StepUntilScene(game, GameApp.GameSceneName);
        Assert.Equal(0, LoadingViews(game));
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(0, 0)]
    [InlineData(144, 144)]
    public void Start_up_sets_the_target_frame_rate_to_60_unless_another_was_asked_for(int? asked, int expected)
    {
        // Null means no wish and gives 60. Zero is a wish like any other and is passed on as 0, so
        // the default must depend on null and not on zero.
        using var game = new GameHarness(settings: s => s with { TargetFrameRate = asked });
        Assert.Equal(expected, game.Platform.FrameRate.TargetFrameRate);
    }
}
