using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// Placement of an interface element inside its parent element: anchors (fractions of the parent rect),
/// a pivot (fraction of the own rect), a position of the pivot relative to the anchors and a size added to
/// the anchors' span. Layout happens on demand and is cached until something it depends on changes, so a
/// steady frame recomputes nothing and allocates nothing. The object's transform scale (and a pressed button's
/// scale) scale the element about its pivot for drawing and hit tests; layout ignores them.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _stateScale = 1f;

    // Cache of the last layout and of what it was computed from.
    private bool _dirty = true;
    private int _version;
    private RectTransform? _usedParent;
    private int _usedParentVersion;
    private Canvas? _usedCanvas;
    private Vector2 _usedScale;
    private Vector2 _usedCanvasSize;
    private Vector2 _usedScreen;
    private Rect _canvasRect;
    private Vector2 _visOffset;
    private Vector2 _visScale = Vector2.One;
    private float _pixelsPerUnit = 1f;
    private Canvas? _canvas;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; _dirty = true; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; _dirty = true; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; _dirty = true; } }

    /// <summary>Position of the pivot relative to the point the anchors give it, in reference units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; _dirty = true; } }

    /// <summary>Size beyond the anchors' span (the full size when both anchors meet), in reference units.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; _dirty = true; } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            _dirty = true;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            _dirty = true;
        }
    }

    /// <summary>Extra scale about the pivot from the element's interaction state (a pressed button).</summary>
    public float StateScale { get => _stateScale; set { _stateScale = value; _dirty = true; } }

    /// <summary>The layout rect in the canvas's reference units (y up, origin bottom-left), unscaled.</summary>
    public Rect CanvasRect { get { EnsureLayout(); return _canvasRect; } }

    /// <summary>Laid-out width and height in reference units.</summary>
    public Vector2 Size { get { EnsureLayout(); return new Vector2(_canvasRect.Width, _canvasRect.Height); } }

    /// <summary>The rect as drawn, in screen pixels (x right, y up, origin bottom-left), scales included.</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            var a = (_visOffset + _visScale * _canvasRect.Min) * _pixelsPerUnit;
            var b = (_visOffset + _visScale * _canvasRect.Max) * _pixelsPerUnit;
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Screen pixels per reference unit along each axis for this element (canvas scale × element scales).</summary>
    public Vector2 PixelsPerUnit { get { EnsureLayout(); return new Vector2(MathF.Abs(_visScale.X), MathF.Abs(_visScale.Y)) * _pixelsPerUnit; } }

    /// <summary>The canvas this element belongs to; null when it hangs under no canvas (laid out in raw pixels).</summary>
    public Canvas? Canvas { get { EnsureLayout(); return _canvas; } }

    /// <summary>Corners as drawn, in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    public void GetWorldCorners(Span<Vector3> fourCorners)
    {
        if (fourCorners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(fourCorners));
        var r = ScreenRect;
        fourCorners[0] = new Vector3(r.X, r.Y, 0);
        fourCorners[1] = new Vector3(r.X, r.YMax, 0);
        fourCorners[2] = new Vector3(r.XMax, r.YMax, 0);
        fourCorners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>Whether a screen point lies inside the rect as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Converts a screen point to this element's canvas units (the inverse of the drawing scales).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        var p = screenPoint / _pixelsPerUnit - _visOffset;
        return new Vector2(_visScale.X != 0 ? p.X / _visScale.X : p.X, _visScale.Y != 0 ? p.Y / _visScale.Y : p.Y);
    }

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public RectTransform Stretch() => Stretch(0, 0, 0, 0);

    public RectTransform Stretch(float left, float right, float top, float bottom)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        _dirty = true;
        return this;
    }

    public RectTransform SetAnchor(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        _dirty = true;
        return this;
    }

    /// <summary>Sets anchors (and, unless told otherwise, the pivot) to a preset; position and size stay as they are.</summary>
    public RectTransform SetAnchor(AnchorPreset preset, bool setPivot = true)
    {
        var (min, max, pivot) = PresetValues(preset);
        _anchorMin = min;
        _anchorMax = max;
        if (setPivot) _pivot = pivot;
        _dirty = true;
        return this;
    }

    public RectTransform SetSize(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }

    public RectTransform SetPosition(float x, float y)
    {
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    internal static (Vector2 min, Vector2 max, Vector2 pivot) PresetValues(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1), new(0, 1)),
        AnchorPreset.TopCenter => (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1), new(1, 1)),
        AnchorPreset.MiddleLeft => (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.MiddleRight => (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0), new(0, 0)),
        AnchorPreset.BottomCenter => (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0), new(1, 0)),
        AnchorPreset.StretchTop => (new(0, 1), new(1, 1), new(0.5f, 1)),
        AnchorPreset.StretchMiddle => (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.StretchBottom => (new(0, 0), new(1, 0), new(0.5f, 0)),
        AnchorPreset.StretchLeft => (new(0, 0), new(0, 1), new(0, 0.5f)),
        AnchorPreset.StretchCenter => (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        AnchorPreset.StretchRight => (new(1, 0), new(1, 1), new(1, 0.5f)),
        _ => (Vector2.Zero, Vector2.One, new(0.5f, 0.5f)),
    };

    /// <summary>Brings the cached layout up to date; cheap when nothing changed.</summary>
    internal void EnsureLayout()
    {
        var obj = SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        var localScale = Transform.LocalScale;
        var scale = new Vector2(localScale.X, localScale.Y) * _stateScale;

        if (canvas is not null)
        {
            // A canvas fills the screen; its own scale would only confuse the fit, so it is ignored.
            var size = canvas.Size;
            var ppu = canvas.ScaleFactor;
            if (!_dirty && _usedCanvas == canvas && _usedCanvasSize == size && _pixelsPerUnit == ppu && _usedParent is null) return;
            _usedCanvas = canvas;
            _usedParent = null;
            _usedCanvasSize = size;
            _canvas = canvas;
            _pixelsPerUnit = ppu;
            _canvasRect = new Rect(0, 0, size.X, size.Y);
            _visOffset = Vector2.Zero;
            _visScale = Vector2.One;
        }
        else if (obj.Parent?.GetComponent<RectTransform>() is { } parent)
        {
            parent.EnsureLayout();
            if (!_dirty && _usedParent == parent && _usedParentVersion == parent._version && _usedScale == scale && _usedCanvas is null) return;
            _usedParent = parent;
            _usedParentVersion = parent._version;
            _usedCanvas = null;
            _canvas = parent._canvas;
            _pixelsPerUnit = parent._pixelsPerUnit;
            Place(parent._canvasRect, scale, parent._visOffset, parent._visScale);
        }
        else
        {
            // Under no canvas: laid out against the raw screen, one unit per pixel.
            var s = Scene.Host.Platform.Screen;
            var screen = new Vector2(s.Width, s.Height);
            if (!_dirty && _usedParent is null && _usedCanvas is null && _usedScreen == screen && _usedScale == scale && _canvas is null) return;
            _usedParent = null;
            _usedCanvas = null;
            _usedScreen = screen;
            _canvas = null;
            _pixelsPerUnit = 1f;
            Place(new Rect(0, 0, screen.X, screen.Y), scale, Vector2.Zero, Vector2.One);
        }
        _usedScale = scale;
        _dirty = false;
        _version++;
    }

    private void Place(Rect parentRect, Vector2 scale, Vector2 parentOffset, Vector2 parentScale)
    {
        var parentMin = parentRect.Min;
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorLo = parentMin + parentSize * _anchorMin;
        var anchorHi = parentMin + parentSize * _anchorMax;
        var size = (anchorHi - anchorLo) + _sizeDelta;
        var pivotPos = anchorLo + (anchorHi - anchorLo) * _pivot + _anchoredPosition;
        var min = pivotPos - size * _pivot;
        _canvasRect = new Rect(min.X, min.Y, size.X, size.Y);
        // Drawn point = parent mapping of (pivot + (p - pivot) · scale): an offset plus a per-axis scale.
        _visOffset = parentOffset + parentScale * pivotPos * (Vector2.One - scale);
        _visScale = parentScale * scale;
    }
}
