using Tintfall.Engine;

namespace Tintfall;

/// <summary>The city scene root: the city controller and the city's own effect pool.</summary>
public sealed class CityInstaller : Installer
{
    public override void InstallBindings()
    {
        Bind<CityController>();
        Bind<AnimationsController>();
    }
}
