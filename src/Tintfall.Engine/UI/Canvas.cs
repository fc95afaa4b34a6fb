using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// Root of a tree of interface elements. Its elements are laid out in reference units (1080 × 1920 by default)
/// and scaled to the window by a factor that blends the width and height ratios in log space, so a canvas
/// looks the same on any portrait screen and degrades gracefully on other shapes. A canvas nested under another
/// stands on its own: it fills the screen and sorts by its own order. Layout caches notice setting changes by
/// themselves.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight = 0.5f;
    private int _sortOrder;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 scales with the screen width, 1 with the height; in between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Higher draws on top and takes the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; if (SceneObject is not null) Scene.Ui.CanvasOrderChanged(); }
    }

    /// <summary>Pixels per reference unit on the current screen.</summary>
    public float ScaleFactor => ComputeScaleFactor(ScreenSize, _referenceResolution, _matchWidthOrHeight);

    /// <summary>The screen size in pixels this canvas fills.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Scene.Host.Platform.Screen;
            return new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>Size of the canvas in reference units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var k = ScaleFactor;
            return k > 0 ? ScreenSize / k : _referenceResolution;
        }
    }

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent(new RectTransform());

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal int RegistrationIndex;

    protected internal override void OnEnable() => Scene.Ui.Register(this);
    protected internal override void OnDisable() => Scene.Ui.Unregister(this);
}
