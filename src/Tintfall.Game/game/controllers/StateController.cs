namespace Tintfall;

/// <summary>
/// Runs a play state at once with the scene's services. There is no current state: a state that needs time
/// keeps running on its own, possibly beside others.
/// </summary>
public sealed class StateController(
    IGameController gameController,
    ILevelController levelController,
    IAnimationsController animationsController,
    ITimeController timeController,
    IProfileManager profileManager,
    IAudioManager audioManager) : IStateController
{
    private readonly IGameController _gameController = gameController;
    private readonly ILevelController _levelController = levelController;
    private readonly IAnimationsController _animationsController = animationsController;
    private readonly ITimeController _timeController = timeController;
    private readonly IProfileManager _profileManager = profileManager;
    private readonly IAudioManager _audioManager = audioManager;

    public void GoToState(IGameState state) =>
        GoToState(state, new StateSettings { AnimationsController = _animationsController, LevelController = _levelController });

    public void GoToState(IGameState state, StateSettings settings)
    {
        // What the caller filled in itself wins; the gate and the cube are only ever the caller's.
        settings.ProfileManager ??= _profileManager;
        settings.GameController ??= _gameController;
        settings.LevelController ??= _levelController;
        settings.AudioManager ??= _audioManager;
        settings.TimeController ??= _timeController;
        settings.AnimationsController ??= _animationsController;
        state.Process(settings);
    }
}
