namespace Tintfall;

/// <summary>How the screen is held. <see cref="AutoRotation"/> is never the orientation of a real screen.</summary>
public enum ScreenOrientation
{
    AutoRotation,
    Portrait,
    Landscape,
}
