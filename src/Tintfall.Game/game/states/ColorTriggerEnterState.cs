namespace Tintfall;

/// <summary>The ball has entered a colour gate. It has already taken the gate's colour and power-up itself.</summary>
public sealed class ColorTriggerEnterState : IGameState
{
    public void Process(StateSettings settings)
    {
    }
}
