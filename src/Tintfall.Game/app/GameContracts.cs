using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

public interface IGameController : IInitializable
{
    ObservableValue<bool> IsPlaying { get; }
    ObservableValue<int> Score { get; }
    EventStream<bool> OnComplete { get; }
    void NextLevel();
    void RestartLevel();
}

public interface ILevelController : IInitializable
{
    ObservableValue<Level?> Level { get; }
    ObservableValue<int> LevelNumber { get; }
    ObservableValue<int> Score { get; }
    ObservableValue<int> Coins { get; }
    ObservableValue<float> Progress { get; }
    void InitLevel(int level);
}

public interface IStateController
{
    void GoToState(IGameState state);
    void GoToState(IGameState state, StateSettings settings);
}

public interface IAnimationsController
{
    void PlayBurst(Vector3 position, Color color);
    void PlayCoins(Vector3 position);
    void PlayLightning(Vector3 position);
    void PlayFlares(Vector3 position);
}
