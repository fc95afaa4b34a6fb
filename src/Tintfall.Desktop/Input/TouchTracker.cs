using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>One finger as the window library reports it this frame (y already flipped to point up).</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// Turns the window library's per-frame list of fingers into touches with phases: a new finger begins, a finger
/// that moved is moved, a finger that is gone has ended. The previous frame's fingers are the ones the input state
/// still holds after <see cref="InputState.BeginFrame"/>.
/// </summary>
public static class TouchTracker
{
    /// <summary>Movement below this many pixels counts as resting, so sensor jitter does not read as a drag.</summary>
    public const float MoveThreshold = 0.5f;

    public static void Apply(InputState input, ReadOnlySpan<RawTouch> current)
    {
        var known = input.Touches;
        int before = known.Count;
        for (int i = 0; i < before; i++)
        {
            var t = known[i];
            if (!Contains(current, t.FingerId)) input.SetTouch(t.FingerId, t.Position, TouchPhase.Ended);
        }
        foreach (var raw in current)
        {
            int index = IndexOf(input.Touches, raw.Id);
            if (index < 0)
            {
                input.SetTouch(raw.Id, raw.Position, TouchPhase.Began);
                continue;
            }
            var old = input.Touches[index];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (Vector2.DistanceSquared(old.Position, raw.Position) > MoveThreshold * MoveThreshold)
                input.SetTouch(raw.Id, raw.Position, TouchPhase.Moved);
        }
    }

    /// <summary>
    /// The desktop window library reports a held left mouse button as one touch at the cursor. That is the mouse,
    /// which the game already reads as a mouse; counting it again as a finger would make every click a double tap.
    /// </summary>
    public static bool IsMouseMirror(ReadOnlySpan<RawTouch> touches, bool leftButtonHeld, Vector2 mouse)
    {
        if (touches.Length != 1) return false;
        if (!leftButtonHeld) return false;
        return Vector2.DistanceSquared(touches[0].Position, mouse) <= 1f;
    }

    private static bool Contains(ReadOnlySpan<RawTouch> touches, int id)
    {
        foreach (var t in touches) if (t.Id == id) return true;
        return false;
    }

    private static int IndexOf(IReadOnlyList<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == id) return i;
        return -1;
    }
}
