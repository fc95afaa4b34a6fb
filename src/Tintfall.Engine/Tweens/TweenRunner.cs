namespace Tintfall.Engine;

/// <summary>Runs the tweens of one scene.</summary>
public sealed class TweenRunner
{
    public TweenRunner(GameTime time) => Time = time;
    public GameTime Time { get; }
    public void Tick() { }
    public void KillAll() { }
}
