using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

public static class UiRectExtensions
{
    /// <summary>
    /// A rectangle at the element's drawn bottom-left corner whose size is the element's own laid-out size
    /// multiplied by <paramref name="scale"/>.
    /// </summary>
    public static Rect GetWorldRect(this RectTransform element, Vector2 scale)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var size = element.Size;
        return new Rect(corners[0].X, corners[0].Y, size.X * scale.X, size.Y * scale.Y);
    }
}
