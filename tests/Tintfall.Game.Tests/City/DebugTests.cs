/*
 * Holds the left mouse button on the build button for 1.7 seconds, reads the coins before letting
 * go, and reports the position, coins and saved prefs through the message of the exception that
 * ends it.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

public class DebugTests
{
    [Fact]
    public void Dump()
    {
        using var city = new CityFixture(coins: 1000);
        city.Game.Step(10);
        var view = city.Scene.FindComponent<CityView>()!;
        var at = view.BuildButton.ScreenRect.Center;
        city.Game.Input.PressMouse(MouseButton.Left, at);
        city.Game.StepSeconds(1.7f);
        var coins = city.Coins;
        city.Game.Input.ReleaseMouse(MouseButton.Left, at);
        city.Game.Step(100);
        throw new Exception($"at {at} coins {coins} saved {city.Game.ReadPrefs()}");
    }
}
