using System.Numerics;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Fits its element to the part of the screen not covered by notches and rounded corners, and fits it again
/// whenever the screen's size, orientation or safe area changes. The element should fill its parent (zero
/// offsets), which is normally a canvas covering the whole screen.
/// </summary>
public sealed class SafeAreaAdjuster : Component, IUpdatable
{
    // Normalised safe areas (x, y, width, height as fractions of the screen, y up): [0] held upright, [1] on its side.
    public static readonly Rect[] NSA_iPhoneX =
    [
        new(0f, 102f / 2436f, 1f, 2202f / 2436f),
        new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f),
    ];

    public static readonly Rect[] NSA_iPhoneXsMax =
    [
        new(0f, 102f / 2688f, 1f, 2454f / 2688f),
        new(132f / 2688f, 63f / 1242f, 2424f / 2688f, 1179f / 1242f),
    ];

    public static readonly Rect[] NSA_Pixel3XL_LSL =
    [
        new(0f, 0f, 1f, 2789f / 2960f),
        new(0f, 0f, 2789f / 2960f, 1f),
    ];

    public static readonly Rect[] NSA_Pixel3XL_LSR =
    [
        new(0f, 0f, 1f, 2789f / 2960f),
        new(171f / 2960f, 0f, 2789f / 2960f, 1f),
    ];

    public bool _top = true;
    public bool _bottom = true;
    public bool ConformX = true;
    public bool ConformY = true;
    public bool Logging;

    private ILogger? _log;

    // Read afresh each time: the host may hand the platform a different screen.
    private IScreen _screen => Scene.Host.Platform.Screen;

    public RectTransform Panel { get; private set; } = null!;
    public Rect LastSafeArea { get; private set; } = new(0, 0, 0, 0);
    public (int Width, int Height) LastScreenSize { get; private set; } = (0, 0);
    public ScreenOrientation LastOrientation { get; private set; } = ScreenOrientation.AutoRotation;

    /// <summary>The phone being simulated: the game's own setting, held by its screen, so games side by side never share it.</summary>
    public SimDevice Sim => (_screen as SimulatedDeviceScreen)?.Device ?? SimDevice.None;

    /// <summary>A simulated device's safe area in pixels on a screen of the given size; null for no device.</summary>
    public static Rect? SimulatedSafeArea(SimDevice device, int width, int height)
    {
        var areas = device switch
        {
            SimDevice.iPhoneX => NSA_iPhoneX,
            SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
            SimDevice.Pixel3XL_LSR => NSA_Pixel3XL_LSR,
            _ => null,
        };
        if (areas is null) return null;
        var nsa = width < height ? areas[0] : areas[1];
        return new Rect(nsa.X * width, nsa.Y * height, nsa.Width * width, nsa.Height * height);
    }

    protected override void Awake()
    {
        _log = Scene.Host.LoggerFactory.CreateLogger<SafeAreaAdjuster>();
        if (GetComponent<RectTransform>() is not { } panel)
        {
            _log.LogError("Cannot apply a safe area: {Name} has no rect transform", SceneObject.Name);
            SceneObject.Destroy();
            return;
        }
        Panel = panel;
        Refresh();
    }

    public void Update() => Refresh();

    private void Refresh()
    {
        var safeArea = GetSafeArea();
        int width = _screen.Width, height = _screen.Height;
        var orientation = OrientationOf(width, height);
        if (safeArea == LastSafeArea && LastScreenSize == (width, height) && orientation == LastOrientation) return;
        LastScreenSize = (width, height);
        LastOrientation = orientation;
        ApplySafeArea(safeArea, width, height);
    }

    // A simulated device is a property of the platform screen, which already reports the device's area.
    private Rect GetSafeArea() => _screen.SafeArea;

    private static ScreenOrientation OrientationOf(int width, int height) =>
        width < height ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    private void ApplySafeArea(Rect r, int width, int height)
    {
        LastSafeArea = r;
        if (!ConformX) r = r with { X = 0, Width = width };
        if (!ConformY) r = r with { Y = 0, Height = height };

        if (width > 0 && height > 0)
        {
            var anchorMin = new Vector2(r.X / width, r.Y / height);
            var anchorMax = new Vector2((r.X + r.Width) / width, (r.Y + r.Height) / height);
            // A comparison with NaN is false, so an area that is not a number fails here too.
            if (anchorMin.X >= 0 && anchorMin.Y >= 0 && anchorMax.X >= 0 && anchorMax.Y >= 0)
            {
                if (_bottom) Panel.AnchorMin = anchorMin;
                if (_top) Panel.AnchorMax = anchorMax;
            }
        }

        if (Logging)
            _log?.LogInformation("New safe area applied to {Name}: x={X}, y={Y}, w={W}, h={H} on full extents w={Width}, h={Height}",
                SceneObject.Name, r.X, r.Y, r.Width, r.Height, width, height);
    }
}
