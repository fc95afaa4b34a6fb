namespace Tintfall.Engine;

/// <summary>Something an interface element draws: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches pointer presses and counts for hit tests (even when fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rect transform; one is added if the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is { IsDestroyed: false }) return _rectTransform;
            return _rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent(new RectTransform());
        }
    }

    protected internal override void Awake() => _ = RectTransform;
}
