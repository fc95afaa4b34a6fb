namespace Tintfall;

/// <summary>An up swipe has thrown the ball toward the gates; the ball moves itself.</summary>
public sealed class MovingUpState : IGameState
{
    public void Process(StateSettings settings)
    {
    }
}
