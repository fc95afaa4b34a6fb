namespace Tintfall;

/// <summary>A move of the demo player: one of the four swipes, or nothing this frame.</summary>
public enum DemoMove
{
    None,
    Left,
    Right,
    Up,
    Down,
}
