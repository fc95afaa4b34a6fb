using Tintfall.Engine;

namespace Tintfall;

/// <summary>The game scene root: the controllers of one visit to the game scene.</summary>
public sealed class GameInstaller : Installer
{
    public override void InstallBindings() => InstallControllers();

    private void InstallControllers()
    {
        Bind<StateController>();
        Bind<LevelController>();
        Bind<GameController>();
        Bind<LevelHints>();
        Bind<InputController>();
        Bind<TimeController>();
        Bind<AnimationsController>();
    }
}
