/*
 * Checks that the time controller raises the engine's time scale in steps, caps it at 2 and puts
 * it back to 1, both on request and when the current scene is unloaded.
 */
namespace Tintfall.Tests;

public sealed class TimeControllerTests
{
    [Fact]
    public void The_time_scale_grows_up_to_two_and_resets_to_one()
    {
        using var game = new GameHarness();
        var time = game.Resolve<ITimeController>();
        Assert.Equal(1f, game.Host.Time.TimeScale);

        game.Host.Time.TimeScale = 1.998f;
        // 1.998 + 0.005 would be 2.003, so this step has to be cut to the cap.
        time.IncreaseTimeScale(0.005f);
        Assert.Equal(TimeController.MaxTimeScale, game.Host.Time.TimeScale);
        time.IncreaseTimeScale(0.005f);
        Assert.Equal(2f, game.Host.Time.TimeScale);

        time.ResetTimeScale();
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void Two_hundred_broken_cubes_reach_full_speed_and_leaving_the_game_scene_resets_it()
    {
        using var game = new GameHarness();
        var time = game.Resolve<ITimeController>();
        // 199 steps give about 1.995. The 200th gives about 2, and one more makes up for float
        // rounding in the sum.
        for (int i = 0; i < 199; i++) time.IncreaseTimeScale(0.005f);
        Assert.True(game.Host.Time.TimeScale < 2f);
        time.IncreaseTimeScale(0.005f);
        time.IncreaseTimeScale(0.005f);
        Assert.Equal(2f, game.Host.Time.TimeScale, 4);

        game.Host.Scenes.UnloadCurrent();
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }
}
