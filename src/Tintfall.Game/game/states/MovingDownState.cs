namespace Tintfall;

/// <summary>A down swipe has thrown the ball hard onto the cubes.</summary>
public sealed class MovingDownState : IGameState
{
    public void Process(StateSettings settings) => settings.AudioManager?.PlayNitro();
}
