namespace Tintfall;

/// <summary>One happening of play, run at once by the state controller.</summary>
public interface IGameState
{
    void Process(StateSettings settings);
}

/// <summary>The services and objects handed to a state.</summary>
public sealed class StateSettings
{
    public IProfileManager? ProfileManager { get; set; }
    public IGameController? GameController { get; set; }
    public ITimeController? TimeController { get; set; }
    public object? AudioManager { get; set; }
    public IAnimationsController? AnimationsController { get; set; }
    public ILevelController? LevelController { get; set; }
}
