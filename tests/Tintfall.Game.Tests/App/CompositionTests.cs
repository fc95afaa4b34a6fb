/*
 * Checks how the running game is wired: which objects are shared behind several interfaces and
 * which are replaced when the scene changes. The tests start a GameHarness, go from the game scene
 * to the city through IGameManager, and compare resolved objects by reference.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class CompositionTests
{
    /// <summary>
    /// The name alone is not enough: a load may still be pending, so both conditions must hold
    /// before the containers are inspected.
    /// </summary>
    private static void StepUntilScene(GameHarness game, string name) =>
        game.StepUntil(() => game.Host.Scenes.Current?.Name == name && game.Host.Scenes.Pending is null, 5f, $"scene {name}");

    /// <summary>The game's own contracts a bound class answers for.</summary>
    private static IEnumerable<Type> Contracts(Type bound) =>
        bound.GetInterfaces().Where(i => i.Namespace == typeof(IGameController).Namespace);

    /// <summary>Each bound class of the root is one object behind all its contracts.</summary>
    private static void AssertOneObjectPerClass(DiContainer root)
    {
        foreach (var bound in root.BoundTypes)
        {
            var service = root.Resolve(bound);
            foreach (var contract in Contracts(bound))
                Assert.Same(service, root.Resolve(contract));
        }
    }

    [Fact]
    public void In_every_root_each_bound_class_is_one_object_behind_all_its_contracts()
    {
        using var game = new GameHarness();
        game.Step();
        AssertOneObjectPerClass(game.App.Root);
        AssertOneObjectPerClass(game.Host.Scenes.CurrentContainer!);

        game.Resolve<IGameManager>().OpenCity();
        StepUntilScene(game, GameApp.CitySceneName);
        // The container is read again because the city scene has its own.
        AssertOneObjectPerClass(game.Host.Scenes.CurrentContainer!);
    }

    [Fact]
    public void Leaving_the_game_scene_stops_its_input_resets_the_speed_and_the_city_gets_its_own_effects_but_the_same_managers()
    {
        using var game = new GameHarness();
        game.Step();
        // These are taken before the switch, since the same Resolve calls afterwards answer for
        // the city.
        var gameInput = game.Resolve<IInputController>();
        var gameEffects = game.Resolve<IAnimationsController>();
        var profile = game.Resolve<IProfileManager>();
        var analytics = game.Resolve<IAnalyticsManager>();
        var swipes = 0;
        gameInput.OnSwipeLeft.Subscribe(() => swipes++);
        gameEffects.PlayBurst(Vector3.Zero, Color.White);
        var gameBurst = Assert.Single(game.Scene.FindComponents<BurstAnimation>());
        // Moves the speed away from 1, or the check for a reset would prove nothing.
        game.Resolve<ITimeController>().IncreaseTimeScale(0.7f);

        game.Resolve<IGameManager>().OpenCity();
        StepUntilScene(game, GameApp.CitySceneName);

        Assert.Equal(1f, game.Host.Time.TimeScale);
        game.Key(Key.Left);
        Assert.Equal(0, swipes);

        var cityEffects = game.Resolve<IAnimationsController>();
        Assert.NotSame(gameEffects, cityEffects);
        cityEffects.PlayBurst(Vector3.Zero, Color.White);
        var cityBurst = Assert.Single(game.Scene.FindComponents<BurstAnimation>());
        Assert.NotSame(gameBurst, cityBurst);
        // The old burst must be destroyed along with its scene, not merely be a different object
        // from the new one.
        Assert.True(gameBurst.IsDestroyed);

        Assert.Same(profile, game.Resolve<IProfileManager>());
        Assert.Same(analytics, game.Resolve<IAnalyticsManager>());
    }
}
