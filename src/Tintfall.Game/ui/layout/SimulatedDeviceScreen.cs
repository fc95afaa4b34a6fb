using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The real screen standing in for a phone: same size, but its safe area is the phone's notch-free area scaled to
/// it, so the layout's safe-area fitting can be seen working on a desktop.
/// </summary>
public sealed class SimulatedDeviceScreen(IScreen screen, SimDevice device) : IScreen
{
    public IScreen Inner { get; } = screen;
    public SimDevice Device { get; } = device;
    public int Width => Inner.Width;
    public int Height => Inner.Height;
    public float Dpi => Inner.Dpi;
    public Rect SafeArea => SafeAreaAdjuster.SimulatedSafeArea(Device, Width, Height) ?? Inner.SafeArea;

    /// <summary>Puts the named phone's screen in front of the platform's; an unknown name keeps the real screen.</summary>
    public static void Install(Platform platform, string? deviceName, ILogger log)
    {
        if (string.IsNullOrWhiteSpace(deviceName)) return;
        if (!SimDevices.TryParse(deviceName, out var device))
        {
            log.LogWarning("There is no simulated device {Name} (known: {Known}); the real screen is used", deviceName, SimDevices.Names);
            return;
        }
        if (platform.Screen is SimulatedDeviceScreen { Inner: var inner }) platform.Screen = new SimulatedDeviceScreen(inner, device);
        else platform.Screen = new SimulatedDeviceScreen(platform.Screen, device);
        log.LogInformation("Laying the screen out for a simulated {Device}", device.ToString());
    }
}
