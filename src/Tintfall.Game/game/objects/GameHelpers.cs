using Tintfall.Engine;

namespace Tintfall;

/// <summary>The palette shared by cubes, gates, the ball and the effects.</summary>
public static class GameHelpers
{
    public static Color Orange = new(1f, 0.6156863f, 0f, 1f);
    public static Color Purple = new(0.34509805f, 0.09803922f, 0.8392157f, 1f);
    public static Color Teal = new(0f, 0.5019608f, 0.5019608f, 1f);

    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The display colour of a colour id; transparent black for a value outside the palette.</summary>
    public static Color ToColor(ColorId colorId) => colorId switch
    {
        ColorId.None => Color.White,
        ColorId.Red => new Color(1, 0, 0, 1),
        ColorId.Green => new Color(0, 1, 0, 1),
        ColorId.Blue => new Color(0, 0, 1, 1),
        ColorId.Yellow => Yellow,
        ColorId.Orange => Orange,
        ColorId.Cyan => new Color(0, 1, 1, 1),
        ColorId.Purple => Purple,
        ColorId.Magenta => new Color(1, 0, 1, 1),
        ColorId.Teal => Teal,
        _ => Color.Clear,
    };

    /// <summary>Every colour a gate may have (all but <see cref="ColorId.None"/>), as a new list each call.</summary>
    public static List<ColorId> GetUsableColorList()
    {
        var values = Enum.GetValues<ColorId>();
        var list = new List<ColorId>(values.Length - 1);
        for (int i = 1; i < values.Length; i++) list.Add(values[i]);
        return list;
    }
}
