/*
 * Replaces one component in a copy, so callers must use the result.
 */
using System.Numerics;

namespace Tintfall;

public static class Vector2Extensions
{
    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };
}
