namespace Tintfall;

/// <summary>
/// The ball has hit a cube it may break. Breaks the hit cube and whatever the ball's power-up takes with it,
/// awards score, coins and speed, hands broken power-ups to free gates, lets the board move down, and
/// completes the level once the board is empty.
/// </summary>
public sealed partial class CubeCollideState : IGameState
{
    public const float TimeScaleStep = 0.005f;
    public const float LightningInterval = 0.15f;
    public const float CompleteDelay = 1f;
    public const int CoinValue = 100;

    public void Process(StateSettings settings)
    {
        // The breaking routine needs the engine's routine runner and follows it.
    }
}
