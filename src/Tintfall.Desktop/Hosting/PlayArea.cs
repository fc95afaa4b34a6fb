using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The part of the window the game lives in: the largest portrait 9:16 rectangle that fits, centred. A wider
/// window shows it between two side bands (pillarbox), a taller one between a top and a bottom band (letterbox);
/// the bands show the level's backdrop. The game's screen, its pointer positions, its 3D view and its interface are
/// all this area, so the layout is the same in any window. Window pixels, y down from the top-left corner.
/// </summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area for a window of this size.</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            int width = Math.Max(1, (int)MathF.Round(windowHeight * (float)AspectWidth / AspectHeight));
            return new PlayArea((windowWidth - width) / 2, 0, width, windowHeight);
        }
        int height = Math.Max(1, (int)MathF.Round(windowWidth * (float)AspectHeight / AspectWidth));
        return new PlayArea(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>The area of the open window now.</summary>
    public static PlayArea OfWindow() => Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A window point as a point of the game's screen: pixels from the area's bottom-left corner, y up.</summary>
    public System.Numerics.Vector2 ToGame(System.Numerics.Vector2 window) => new(window.X - X, Bottom - window.Y);
}
