namespace Tintfall;

/// <summary>One happening of play, run at once by the state controller.</summary>
public interface IGameState
{
    void Process(StateSettings settings);
}
