namespace Tintfall.Engine;

/// <summary>Where a label's text sits in its rect.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
