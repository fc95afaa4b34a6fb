using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Shrinks an element, about its centre, just enough that it stays inside its parent with a margin: a card laid
/// out for a tall phone still shows whole in a square or landscape window. It never grows the element past its
/// authored size, and it follows the window as it is resized.
/// </summary>
internal sealed class FitInParent : Component, ILateUpdatable
{
    internal float _margin = 40f;

    private RectTransform _rect = null!;
    private RectTransform? _parent;
    private float _scale = 1f;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>()!;
        _parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        LateUpdate();
    }

    public void LateUpdate()
    {
        if (_parent is null) return;
        var room = _parent.Size;
        var size = _rect.SizeDelta;
        var offset = _rect.AnchoredPosition;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        // Kept centred where it was put: the room on its tighter side, both ways, bounds its size.
        float width = room.X - 2 * (_margin + MathF.Abs(offset.X));
        float height = room.Y - 2 * (_margin + MathF.Abs(offset.Y));
        float scale = Math.Clamp(MathF.Min(width / size.X, height / size.Y), 0.1f, 1f);
        if (scale == _scale) return;
        _scale = scale;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
