/*
 * Checks how the state controller prepares the settings record it hands to a state, and what the
 * throw and gate states do when entered through it. The first two tests send in a state that
 * merely keeps the record, so they can compare its services with those the game resolves. The last
 * one enters real states and reads the sound log.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

public sealed class StateControllerTests
{
    /// <summary>
    /// Stands in for a real state: it does no work, so the record can be inspected just as the
    /// controller delivered it. A second entry overwrites the first.
    /// </summary>
    private sealed class Recording : IGameState
    {
        public StateSettings? Received;
        public void Process(StateSettings settings) => Received = settings;
    }

    [Fact]
    public void A_record_with_only_the_cube_reaches_the_state_with_the_scene_services_and_the_same_cube()
    {
        using var game = new GameHarness();
        var cube = game.Scene.CreateObject("cube").AddComponent(new Cube());
        var state = new Recording();
        var settings = new StateSettings { CollidedCube = cube };

        game.Resolve<IStateController>().GoToState(state, settings);

        var got = Assert.IsType<StateSettings>(state.Received);
        // The missing services are filled into the caller's own record, not into a copy.
        Assert.Same(settings, got);
        Assert.Same(cube, got.CollidedCube);
        Assert.Null(got.ColorTrigger);
        Assert.Same(game.Resolve<IProfileManager>(), got.ProfileManager);
        Assert.Same(game.Resolve<IGameController>(), got.GameController);
        Assert.Same(game.Resolve<ITimeController>(), got.TimeController);
        Assert.Same(game.Resolve<IAudioManager>(), got.AudioManager);
        Assert.Same(game.Resolve<IAnimationsController>(), got.AnimationsController);
        Assert.Same(game.Resolve<ILevelController>(), got.LevelController);
    }

    [Fact]
    public void Services_the_caller_set_are_kept_and_the_one_argument_form_fills_everything()
    {
        using var game = new GameHarness();
        var states = game.Resolve<IStateController>();
        var own = new ThrowawayTime();
        var state = new Recording();

        // Just the time controller is preset; the controller must fill gaps without replacing it.
        states.GoToState(state, new StateSettings { TimeController = own });
        Assert.Same(own, state.Received!.TimeController);

        states.GoToState(state);
        Assert.Same(game.Resolve<ITimeController>(), state.Received!.TimeController);
        Assert.NotNull(state.Received.AudioManager);
        Assert.Null(state.Received.CollidedCube);
    }

    [Fact]
    public void Each_down_throw_plays_the_nitro_sound_and_gates_and_up_throws_play_nothing()
    {
        using var game = new GameHarness();
        var states = game.Resolve<IStateController>();
        var sounds = new Sounds(game);
        sounds.Mark();
        var time = game.Host.Time.TimeScale;

        states.GoToState(new MovingDownState());
        states.GoToState(new MovingDownState());
        states.GoToState(new MovingUpState());
        // The record names no gate here, and entering the state must cope with that.
        states.GoToState(new ColorTriggerEnterState(), new StateSettings());

        Assert.Equal(["Nitro", "Nitro"], sounds.Played());
        // The last entry in the log is the second down throw's clip, as nothing played after it.
        Assert.Equal(0.1f, ((SoundLog)game.Platform.Audio).History[^1].Volume, 4);
        Assert.Equal(time, game.Host.Time.TimeScale);
        Assert.Equal(0, game.Resolve<ILevelController>().Score.Value);
    }

    /// <summary>
    /// Its identity is what the test compares, so the methods can stay empty.
    /// </summary>
    private sealed class ThrowawayTime : ITimeController
    {
        public void Initialize() { }
        public void IncreaseTimeScale(float value) { }
        public void ResetTimeScale() { }
        public void Dispose() { }
    }
}
