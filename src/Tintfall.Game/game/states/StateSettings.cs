namespace Tintfall;

/// <summary>
/// What one state entry works with: the scene's services (filled by the state controller where the caller left
/// them empty) and the gate or cube involved.
/// </summary>
public sealed class StateSettings
{
    public IProfileManager? ProfileManager { get; set; }
    public IGameController? GameController { get; set; }
    public ITimeController? TimeController { get; set; }
    public IAudioManager? AudioManager { get; set; }
    public IAnimationsController? AnimationsController { get; set; }
    public ILevelController? LevelController { get; set; }
    public ColorTrigger? ColorTrigger { get; set; }
    public Cube? CollidedCube { get; set; }
}
