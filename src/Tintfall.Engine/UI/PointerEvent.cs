using System.Numerics;

namespace Tintfall.Engine;

/// <summary>One pointer (the mouse is id -1, touches their finger id) at a moment, in screen pixels, y up.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>
/// A component that takes pointer presses on the raycast-target graphics of its object and its children.
/// Down goes to the topmost handler under the pointer; up and drag go to the handler that was pressed, wherever the
/// pointer is by then; click follows up when the pointer is released over the same handler.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False turns presses away (they still land on the element and go no further).</summary>
    bool AcceptsPointer => true;
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerClick(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
    /// <summary>The press ended without a release (the handler was disabled or the touch was cancelled).</summary>
    void OnPointerCancel() { }
}
