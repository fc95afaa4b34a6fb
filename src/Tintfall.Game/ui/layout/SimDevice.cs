namespace Tintfall;

/// <summary>A phone whose screen the layout can be tried on from the desktop.</summary>
public enum SimDevice
{
    None = 0,
    iPhoneX = 1,
    iPhoneXsMax = 2,
    Pixel3XL_LSL = 3,
    Pixel3XL_LSR = 4,
}

/// <summary>The simulated phones' screens: their size in portrait, in pixels, and their names on the command line.</summary>
public static class SimDevices
{
    /// <summary>Width and height of the device's screen held upright.</summary>
    public static (int Width, int Height) PortraitSize(SimDevice device) => device switch
    {
        SimDevice.iPhoneX => (1125, 2436),
        SimDevice.iPhoneXsMax => (1242, 2688),
        SimDevice.Pixel3XL_LSL or SimDevice.Pixel3XL_LSR => (1440, 2960),
        _ => (0, 0),
    };

    /// <summary>The device named (any letter case); false for an empty or unknown name.</summary>
    public static bool TryParse(string? name, out SimDevice device)
    {
        device = SimDevice.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        foreach (var candidate in Enum.GetValues<SimDevice>())
        {
            if (candidate == SimDevice.None || !string.Equals(candidate.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            device = candidate;
            return true;
        }
        return false;
    }

    /// <summary>The names accepted by <see cref="TryParse"/>, for a message.</summary>
    public static string Names => string.Join(", ", Enum.GetValues<SimDevice>().Where(d => d != SimDevice.None));
}
