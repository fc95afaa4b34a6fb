namespace Tintfall;

/// <summary>What a cube, a gate or the ball carries besides its colour.</summary>
public enum PowerUpId
{
    None = 0,
    FireBall = 1,
    ColorBall = 2,
    LightningBall = 3,
}
