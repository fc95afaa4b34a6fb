namespace Tintfall.Engine;

/// <summary>How an image shows a partial <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    None,
    /// <summary>Revealed from the left edge (or the right with <see cref="Image.FillOrigin"/> 1).</summary>
    Horizontal,
    /// <summary>Revealed from the bottom edge (or the top with <see cref="Image.FillOrigin"/> 1).</summary>
    Vertical,
    /// <summary>A pie revealed from the top, clockwise unless <see cref="Image.FillClockwise"/> is false.</summary>
    Radial,
}
