namespace Tintfall.Engine;

/// <summary>Runs the routines (iterator methods with waits in scaled time) of one scene.</summary>
public sealed class RoutineRunner
{
    public RoutineRunner(GameTime time) => Time = time;
    public GameTime Time { get; }
    public void Tick() { }
    public void StopAll() { }
}
