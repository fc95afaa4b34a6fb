namespace Tintfall;

/// <summary>Colour of a cube, a gate or the ball; <see cref="None"/> for a power-up cube or a ball that has passed no gate yet.</summary>
public enum ColorId
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 3,
    Yellow = 4,
    Orange = 5,
    Cyan = 6,
    Purple = 7,
    Magenta = 8,
    Teal = 9,
}
