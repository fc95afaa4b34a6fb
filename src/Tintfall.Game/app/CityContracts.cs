using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Runs the city: which area and object are being built, and the spending of coins while the build button is
/// held. The scene root registers itself as <see cref="Environment"/>; the scene and the screen follow the
/// values and streams below.
/// </summary>
public interface ICityController : IInitializable, IDisposable
{
    CityEnvironment? Environment { get; set; }
    BaseObject? BuildingObject { get; }
    /// <summary>Where the object under construction was on screen when the build button went down (pixels, y up; z the depth).</summary>
    Vector3 BuildingObjectScreenPoint { get; }
    /// <summary>The loaded record; empty until the controller is initialised, then set once.</summary>
    ObservableValue<CityRepository?> Repository { get; }
    /// <summary>Paid share of the current object, 0 to 1.</summary>
    ObservableValue<float> BuildingProgress { get; }
    /// <summary>Coins the current object still needs.</summary>
    ObservableValue<int> BuildingCoins { get; }
    /// <summary>Fired once per spending step.</summary>
    EventStream AnimateCoin { get; }
    /// <summary>Fired when the next object is ready to be shown, a while after a purchase.</summary>
    EventStream NewObject { get; }
    /// <summary>Fired with the id of a paid object once it takes its own look.</summary>
    EventStream<string> ObjectBought { get; }
    /// <summary>True once the last object of the last area is finished: there is nothing left to build.</summary>
    ObservableValue<bool> IsCityComplete { get; }
    /// <summary>Whether holding the build button now would spend coins: something is left to build and there are coins.</summary>
    bool CanBuild { get; }
    /// <summary>Whether coins are being spent right now (the build button is held and the object is not yet paid for).</summary>
    bool IsBuilding { get; }

    CityRepository.Area? GetCurrentArea();
    CityRepository.ObjectData? GetCurrentObject();
    void Buy(BaseObject obj);
    void Building(bool building);
}
