/*
 * Turns one scene's touches or mouse into handler callbacks and flattens its canvases into a list
 * of graphics to draw. Hit testing and drawing share the same sorted canvas list and walk the
 * object tree in opposite directions, so the first hit is the graphic drawn last. ProcessInput
 * drives presses: Press raycasts and stores the accepted handler in a pointer entry, Drag and
 * Release go to that stored handler, and Cancel ends the press without a click. The current and
 * the persistent scene each have such a system; they consult each other before a press or click,
 * and the static CollectDrawList merges their canvases.
 */
using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// The interface of one scene: its canvases, the pointer presses on them, hit testing and the draw list.
/// Canvases draw by <see cref="Canvas.SortOrder"/>; inside a canvas, later objects in the hierarchy draw on top
/// of earlier ones and children on top of their parent. When sort orders tie across scenes, the persistent
/// scene's canvases are on top.
/// </summary>
public sealed class UiSystem
{
    public const int MousePointerId = -1;

    /// <summary>
    /// In ascending draw order only after SortCanvases has run, so code that depends on the order
    /// calls that first.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// A pool: entries are marked free and rented again but not removed, so index loops stay valid
    /// when a callback cancels a press.
    /// </summary>
    private readonly List<PointerState> _pointers = new();
    private bool _orderDirty;
    /// <summary>
    /// Only grows, so a canvas that unregisters and registers again goes after the others with its
    /// sort order.
    /// </summary>
    private int _registrations;

    public UiSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>
    /// In use only for a press that a handler accepted. Any other press leaves no entry, so its
    /// later drags and release find nothing and do nothing.
    /// </summary>
    private sealed class PointerState
    {
        public int Id;
        public IPointerHandler? Handler;
        public Vector2 PressPosition;
        /// <summary>
        /// The last position handled; drag deltas are measured from here, not from the press.
        /// </summary>
        public Vector2 Position;
        public bool InUse;
    }

    private readonly struct Hit
    {
        public Hit(Graphic graphic, bool interactable, int sortOrder)
        {
            Graphic = graphic;
            Interactable = interactable;
            SortOrder = sortOrder;
        }

        public Graphic Graphic { get; }
        public bool Interactable { get; }
        public int SortOrder { get; }
    }

    // ---- canvases ----

    internal void Register(Canvas canvas)
    {
        // A second registration is ignored, so the canvas keeps its index and its place among
        // ties.
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = _registrations++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        // Taking one canvas out leaves the rest in order, so no new sort is needed.
        _canvases.Remove(canvas);
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // Moves larger entries one place right until c fits. With sort orders 0, 5, 2 the 2
            // passes the 5 and stops after the 0.
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Registration order breaks ties, so the canvas registered later draws on top and is hit
    /// first.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationIndex < b.RegistrationIndex);

    private bool IsPersistent => ReferenceEquals(Scene, Scene.Host.PersistentScene);

    private UiSystem? OtherScene
    {
        get
        {
            var host = Scene.Host;
            // Null when there is no current scene or it is unloaded; callers then treat nothing as
            // covering them.
            if (IsPersistent) return host.CurrentScene is { IsUnloaded: false } s ? s.Ui : null;
            return host.PersistentScene.Ui;
        }
    }

    // ---- hit testing ----

    /// <summary>Whether the point (screen pixels, y up) is over a raycast-target element of this scene.</summary>
    public bool HitTest(Vector2 screenPoint) => Raycast(screenPoint, out _);

    private bool Raycast(Vector2 p, out Hit hit)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // Each canvas starts with both flags true, so a nested canvas takes nothing from
            // groups on the objects above it.
            if (RaycastObject(canvas.SceneObject, p, true, true, canvas.SortOrder, isCanvasRoot: true, out hit)) return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// Searches children from last to first, then the object's own graphics from last to first, the
    /// reverse of CollectObject. The flags are passed by value, so a group affects its own subtree
    /// and not its siblings.
    /// </summary>
    private static bool RaycastObject(SceneObject obj, Vector2 p, bool interactable, bool blocks, int sortOrder, bool isCanvasRoot, out Hit hit)
    {
        hit = default;
        if (obj.IsDestroyed || !obj.ActiveSelf) return false;
        var components = obj.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is PanelGroup { Enabled: true, IsDestroyed: false } g)
            {
                if (g.IgnoreParentGroups) { interactable = g.Interactable; blocks = g.BlocksRaycasts; }
                else { interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
            }
        }
        // Ends the search for this object and everything below it, letting the pointer reach
        // whatever lies behind.
        if (!blocks) return false;
        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (HasCanvas(child)) continue; // a nested canvas takes part on its own
            if (RaycastObject(child, p, interactable, blocks, sortOrder, false, out hit)) return true;
        }
        for (int c = components.Count - 1; c >= 0; c--)
        {
            if (components[c] is not Graphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } g) continue;
            if (g.RectTransform.ContainsScreenPoint(p))
            {
                // A non-interactable graphic is still a hit: it stops the search, and Press then
                // drops the press instead of passing it to something underneath.
                hit = new Hit(g, interactable, sortOrder);
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the panel groups above the component let it take input (as a pointer on it would).</summary>
    public bool IsInteractable(Component component)
    {
        for (var o = component.SceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not PanelGroup { Enabled: true, IsDestroyed: false } g) continue;
                // A group that lets raycasts through also counts as refusing input, because a
                // pointer could not land on the component.
                if (!g.Interactable || !g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>
    /// A disabled canvas counts too, so its subtree is left out of the outer canvas's walk instead
    /// of being drawn or hit as part of it.
    /// </summary>
    private static bool HasCanvas(SceneObject obj)
    {
        var components = obj.Components;
        for (int c = 0; c < components.Count; c++)
            if (components[c] is Canvas { IsDestroyed: false }) return true;
        return false;
    }

    /// <summary>The pointer handler a hit lands on: the nearest one on the graphic's object or above it.</summary>
    private static IPointerHandler? HandlerFor(Graphic g)
    {
        for (var o = g.SceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            // A disabled handler is passed over for one further up, but an enabled one that
            // refuses presses is still returned, so the press does not move on to its parents.
            for (int c = 0; c < components.Count; c++)
                if (components[c] is IPointerHandler h and Component { IsDestroyed: false, Enabled: true }) return h;
            // Checked after the components, so a handler on the canvas's own object can still be
            // found.
            if (HasCanvas(o)) break;
        }
        return null;
    }

    /// <summary>Whether the other loaded scene has an element above ours at this point.</summary>
    private bool CoveredByOtherScene(Vector2 p, int ourSortOrder)
    {
        var other = OtherScene;
        if (other is null || !other.Raycast(p, out var theirs)) return false;
        // Ties go to the persistent scene, which draws on top.
        return theirs.SortOrder > ourSortOrder || (theirs.SortOrder == ourSortOrder && !IsPersistent);
    }

    // ---- pointer input ----

    /// <summary>
    /// Turns this frame's touches (or, with no touch on the screen, the primary mouse button) into presses,
    /// drags, releases and clicks on the topmost raycast targets. Called by the host each frame before Start.
    /// </summary>
    public void ProcessInput()
    {
        var input = Scene.Input;
        if (input.TouchCount > 0)
        {
            // A touch takes over from the mouse, so a held mouse press ends without a click.
            CancelPointer(MousePointerId);
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                switch (t.Phase)
                {
                    case TouchPhase.Began: Press(t.FingerId, t.Position); break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary: Drag(t.FingerId, t.Position); break;
                    case TouchPhase.Ended: Release(t.FingerId, t.Position); break;
                    default: CancelPointer(t.FingerId); break;
                }
            }
            // Touches that vanished without an end are cancelled.
            for (int i = 0; i < _pointers.Count; i++)
            {
                var ps = _pointers[i];
                if (!ps.InUse || ps.Id == MousePointerId) continue;
                if (!HasTouch(touches, ps.Id)) Cancel(ps);
            }
        }
        else
        {
            // With no touch left on the screen, any finger still holding a press missed its end
            // and is cancelled.
            for (int i = 0; i < _pointers.Count; i++)
                if (_pointers[i] is { InUse: true } ps && ps.Id != MousePointerId) Cancel(ps);
            if (!input.MousePresent) { CancelPointer(MousePointerId); return; }
            var pos = input.MousePosition;
            bool down = input.GetMouseButtonDown(MouseButton.Left);
            bool up = input.GetMouseButtonUp(MouseButton.Left);
            bool held = input.GetMouseButton(MouseButton.Left);
            if (down) Press(MousePointerId, pos);
            if (held && !down) Drag(MousePointerId, pos);
            // Not an alternative to the press above: when down and up fall in the same frame, both
            // run and the click still happens. A button neither held nor released this frame has
            // lost its release, so its press is cancelled.
            if (up) Release(MousePointerId, pos);
            else if (!held) CancelPointer(MousePointerId);
        }
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == id) return true;
        return false;
    }

    private PointerState? Find(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i] is { InUse: true } ps && ps.Id == id) return ps;
        return null;
    }

    /// <summary>
    /// Sets only the id and the in-use mark; the caller must fill in the handler and both
    /// positions, which may be left over from an earlier press.
    /// </summary>
    private PointerState Rent(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (!_pointers[i].InUse) { var free = _pointers[i]; free.Id = id; free.InUse = true; return free; }
        var ps = new PointerState { Id = id, InUse = true };
        _pointers.Add(ps);
        return ps;
    }

    private void Press(int id, Vector2 p)
    {
        // A second press with the same id cancels the first, so an id has at most one entry in
        // use.
        if (Find(id) is { } stale) Cancel(stale);
        if (!Raycast(p, out var hit) || !hit.Interactable) return;
        if (CoveredByOtherScene(p, hit.SortOrder)) return;
        var handler = HandlerFor(hit.Graphic);
        if (handler is null || !handler.AcceptsPointer) return;
        var ps = Rent(id);
        ps.Handler = handler;
        ps.PressPosition = p;
        ps.Position = p;
        // Called after the entry is filled, so a handler that disables itself in here is found by
        // CancelPress.
        handler.OnPointerDown(new PointerEvent(id, p, p, Vector2.Zero));
    }

    private void Drag(int id, Vector2 p)
    {
        var ps = Find(id);
        if (ps?.Handler is not { } handler) return;
        if (!IsAlive(handler)) { Cancel(ps); return; }
        var delta = p - ps.Position;
        // A still pointer sends no drag, which is why stationary touches can be routed here too.
        if (delta == Vector2.Zero) return;
        ps.Position = p;
        handler.OnDrag(new PointerEvent(id, p, ps.PressPosition, delta));
    }

    private void Release(int id, Vector2 p)
    {
        var ps = Find(id);
        if (ps?.Handler is not { } handler) return;
        if (!IsAlive(handler)) { Cancel(ps); return; }
        var delta = p - ps.Position;
        // Movement in the release frame is reported as a last drag, so the handler sees the final
        // position before the up.
        if (delta != Vector2.Zero) handler.OnDrag(new PointerEvent(id, p, ps.PressPosition, delta));
        // Freed before the callbacks, so a handler that disables itself in OnPointerUp is not also
        // cancelled through this entry.
        ps.InUse = false;
        ps.Handler = null;
        var e = new PointerEvent(id, p, ps.PressPosition, delta);
        handler.OnPointerUp(e);
        // Raycasts after OnPointerUp, when a Selectable is back at full scale. A centred button
        // spanning 0 to 100 pixels shrinks to 2.5 to 97.5 at the default pressed scale, yet a
        // release at 1 still clicks.
        if (Raycast(p, out var hit) && hit.Interactable && ReferenceEquals(HandlerFor(hit.Graphic), handler)
            && handler.AcceptsPointer && !CoveredByOtherScene(p, hit.SortOrder))
            handler.OnPointerClick(e);
    }

    /// <summary>
    /// A handler that is not a component has no enabled state and counts as alive.
    /// </summary>
    private static bool IsAlive(IPointerHandler h) => h is not Component c || c.IsActiveAndEnabled;

    private void CancelPointer(int id)
    {
        if (Find(id) is { } ps) Cancel(ps);
    }

    private static void Cancel(PointerState ps)
    {
        var handler = ps.Handler;
        // Cleared before the callback, so a nested cancel from inside it does not find this press
        // again.
        ps.InUse = false;
        ps.Handler = null;
        handler?.OnPointerCancel();
    }

    /// <summary>Ends any press held on this handler without a click (it was disabled or became non-interactable).</summary>
    internal void CancelPress(IPointerHandler handler)
    {
        // Does not stop at the first match, since several fingers may hold the same handler.
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i] is { InUse: true } ps && ReferenceEquals(ps.Handler, handler)) Cancel(ps);
        // Covers a widget still marked pressed when no entry in use names it.
        if (handler is Selectable s && s.IsPressed) ((IPointerHandler)s).OnPointerCancel();
    }

    // ---- drawing ----

    /// <summary>Appends this scene's visible images and labels to <paramref name="into"/> in draw order.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) CollectCanvas(_canvases[i], into);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the visible images and labels of the current and the persistent scene,
    /// in draw order. Allocates nothing once the list has grown.
    /// </summary>
    public static void CollectDrawList(EngineHost host, List<UiDrawItem> into)
    {
        // Replaces the list's contents, unlike the instance overload, which appends.
        into.Clear();
        var persistent = host.PersistentScene.Ui;
        var current = host.CurrentScene is { IsUnloaded: false, IsCovered: false } s ? s.Ui : null;
        persistent.SortCanvases();
        current?.SortCanvases();
        var a = current?._canvases;
        var b = persistent._canvases;
        // Merges two sorted lists. Current canvases at 0 and 5 with persistent ones at 0 and 3
        // come out as current 0, persistent 0, persistent 3, current 5.
        int i = 0, j = 0, na = a?.Count ?? 0, nb = b.Count;
        while (i < na || j < nb)
        {
            // The current scene's canvas first on a tie: the persistent scene draws on top.
            if (j >= nb || (i < na && a![i].SortOrder <= b[j].SortOrder)) current!.CollectCanvas(a![i++], into);
            else persistent.CollectCanvas(b[j++], into);
        }
    }

    private void CollectCanvas(Canvas canvas, List<UiDrawItem> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        CollectObject(canvas.SceneObject, canvas, 1f, Color.White, into);
    }

    private void CollectObject(SceneObject obj, Canvas canvas, float alpha, Color tint, List<UiDrawItem> into)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        var components = obj.Components;
        // Groups and widgets are all read before any graphic is added, so their order among the
        // object's components does not change the result.
        for (int c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                case PanelGroup { Enabled: true, IsDestroyed: false } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Selectable { Enabled: true, IsDestroyed: false } s:
                    var t = s.StateTint;
                    // Tints multiply through nested widgets: 0.85 inside 0.85 gives 0.7225.
                    tint = new Color(tint.R * t.R, tint.G * t.G, tint.B * t.B, tint.A * t.A);
                    break;
            }
        }
        // Drops the whole subtree from drawing only; RaycastObject does not look at alpha.
        if (alpha <= 0f) return;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Graphic { Enabled: true, IsDestroyed: false } g) continue;
            var col = g.Color;
            var a = col.A * tint.A * alpha;
            // Skips just this graphic; the children are still visited, as its own colour does not
            // pass down to them.
            if (a <= 0f) continue;
            LabelLayout? layout = null;
            if (g is Label label)
            {
                if (label.Text.Length == 0) continue;
                layout = label.Layout;
            }
            var rt = g.RectTransform;
            // With colour alpha 0.8, tint alpha 0.5 and group alpha 0.5, the item carries 0.2 in
            // Color, 0.25 in Tint and 0.5 in Alpha. Tint leaves out the graphic's own colour so
            // that RunColor can apply it to a run's tag colour.
            into.Add(new UiDrawItem(g, canvas, rt.ScreenRect, rt.PixelsPerUnit,
                new Color(col.R * tint.R, col.G * tint.G, col.B * tint.B, a),
                tint with { A = tint.A * alpha }, alpha, layout));
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (HasCanvas(child)) continue;
            CollectObject(child, canvas, alpha, tint, into);
        }
    }
}
