/*
 * Checks how visual effects are pooled behind IAnimationsController, using a headless game. A test
 * plays effects, steps the game until they have stopped, plays more, and then searches the scene
 * to see whether an idle instance was taken or a new one made. Time matters: an effect becomes
 * free for reuse only after enough game time has been stepped. The remaining tests cover sounds,
 * the lightning bolt's visibility and the separate pool of the city scene.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

public sealed class EffectPoolTests
{
    /// <summary>
    /// Inactive objects are included so that an idle effect is counted whether or not its object is
    /// switched off.
    /// </summary>
    private static List<T> Live<T>(Scene scene) where T : class => scene.FindComponents<T>(includeInactive: true);

    [Fact]
    public void Ten_bursts_in_one_frame_make_ten_effects_and_ten_more_after_they_die_reuse_them_in_order()
    {
        using var game = new GameHarness();
        var effects = game.Resolve<IAnimationsController>();
        // Taken before the first burst, so the ten new effects begin at index `before` in the
        // later list.
        var before = Live<BurstAnimation>(game.Scene).Count;

        for (int i = 0; i < 10; i++) effects.PlayBurst(new Vector3(i, 0, 0), GameHelpers.ToColor(ColorId.Red));
        var first = Live<BurstAnimation>(game.Scene);
        Assert.Equal(before + 10, first.Count);
        Assert.All(first, b => Assert.True(b.IsPlaying));

        // Two seconds outlast a burst, which leaves all ten idle for the next calls.
        game.StepSeconds(2f);
        Assert.All(first, b => Assert.False(b.IsPlaying));

        effects.PlayBurst(new Vector3(5, 5, 0), GameHelpers.ToColor(ColorId.Blue));
        Assert.Equal(first.Count, Live<BurstAnimation>(game.Scene).Count);
        // The first idle effect in creation order is the one reused, moved and recoloured.
        var reused = first[before];
        Assert.True(reused.IsPlaying);
        Assert.Equal(new Vector3(5, 5, 0), reused.Transform.Position);
        Assert.Equal(GameHelpers.ToColor(ColorId.Blue), reused.GetComponent<ParticleEffect>()!.Color);
        Assert.All(reused.GetComponent<ParticleEffect>()!.Particles.ToArray(), p => Assert.Equal(GameHelpers.ToColor(ColorId.Blue), p.Color));
        // The neighbour is still idle, which shows that one call takes one effect.
        Assert.False(first[before + 1].IsPlaying);

        // One of the ten is already busy with the blue burst, so nine more calls use up the idle
        // ones without raising the count.
        for (int i = 0; i < 9; i++) effects.PlayBurst(Vector3.Zero, Color.White);
        Assert.Equal(first.Count, Live<BurstAnimation>(game.Scene).Count);
        // Only with all ten busy does the pool grow.
        effects.PlayBurst(Vector3.Zero, Color.White);
        Assert.Equal(first.Count + 1, Live<BurstAnimation>(game.Scene).Count);
    }

    [Fact]
    public void A_burst_still_playing_is_never_handed_out_again()
    {
        using var game = new GameHarness();
        var effects = game.Resolve<IAnimationsController>();
        effects.PlayBurst(Vector3.Zero, Color.White);
        // Three frames are too few for the burst to end, so the second call finds nothing idle and
        // has to create an effect. The first one keeping its position shows that it was not moved.
        game.Step(3);
        effects.PlayBurst(Vector3.One, Color.White);

        var bursts = Live<BurstAnimation>(game.Scene);
        Assert.Equal(2, bursts.Count);
        Assert.Equal(Vector3.Zero, bursts[0].Transform.Position);
    }

    [Theory]
    [InlineData("lightning", "Lightning")]
    [InlineData("flares", "LevelPass")]
    [InlineData("burst", null)]
    [InlineData("coins", null)]
    public void Lightning_and_flares_play_their_sound_even_for_a_new_effect_and_bursts_and_coins_play_none(string kind, string? sound)
    {
        using var game = new GameHarness();
        var effects = game.Resolve<IAnimationsController>();
        var sounds = new Sounds(game);
        sounds.Mark();

        switch (kind)
        {
            case "lightning": effects.PlayLightning(Vector3.Zero); break;
            case "flares": effects.PlayFlares(Vector3.Zero); break;
            case "burst": effects.PlayBurst(Vector3.Zero, Color.White); break;
            case "coins": effects.PlayCoins(Vector3.Zero); break;
        }

        Assert.Equal(sound is null ? [] : [sound], sounds.Played());
        // Searching for GameAnimation finds whichever kind was played, so one check serves the
        // four cases and also catches a second effect starting.
        Assert.Single(Live<GameAnimation>(game.Scene), a => a.IsPlaying);
    }

    [Fact]
    public void The_lightning_bolt_shows_while_the_strike_plays_and_hides_when_it_is_over()
    {
        using var game = new GameHarness();
        game.Resolve<IAnimationsController>().PlayLightning(new Vector3(1, 2, 0));
        var strike = Assert.Single(Live<LightningAnimation>(game.Scene));
        var bolt = strike.SceneObject.FindChild("Bolt")!;
        // No frame has been stepped yet: the bolt has to be visible as soon as the call returns.
        Assert.True(bolt.ActiveInHierarchy);

        game.StepSeconds(1f);
        Assert.False(strike.IsPlaying);
        Assert.False(bolt.ActiveInHierarchy);
    }

    [Fact]
    public void The_city_scene_has_its_own_pool_that_never_reuses_an_effect_of_the_game_scene()
    {
        using var game = new GameHarness();
        var gameEffects = game.Resolve<IAnimationsController>();
        gameEffects.PlayBurst(Vector3.Zero, Color.White);
        var gameBurst = Assert.Single(Live<BurstAnimation>(game.Scene));
        // The burst must be idle before the scene changes. If it were still playing, even a shared
        // pool would make a new effect, and the NotSame check below would prove nothing.
        game.StepSeconds(2f);

        game.Host.Scenes.LoadScene(GameApp.CitySceneName);
        // Resolved again because the controller belongs to the scene; the earlier reference still
        // serves the game scene's pool.
        var cityEffects = game.Resolve<IAnimationsController>();
        Assert.NotSame(gameEffects, cityEffects);

        cityEffects.PlayBurst(Vector3.Zero, Color.White);
        var cityBurst = Assert.Single(Live<BurstAnimation>(game.Scene));
        Assert.NotSame(gameBurst, cityBurst);
        Assert.Equal(GameApp.CitySceneName, cityBurst.Scene.Name);
        cityEffects.PlayFlares(Vector3.Zero);
        Assert.Single(Live<FlaresAnimation>(game.Scene));
    }
}
