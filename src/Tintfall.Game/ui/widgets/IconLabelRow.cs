using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// An icon before a label, the pair centred on the row's middle whatever the text's width: a coin and a price
/// stay together as "1,000" grows to "12,500". It moves them only when the text's width changes.
/// </summary>
internal sealed class IconLabelRow : Component, ILateUpdatable
{
    internal RectTransform _icon = null!;
    internal Label _label = null!;
    internal float _gap = 10f;

    private float _laidOutWidth = -1f;

    protected override void Start() => LateUpdate();

    public void LateUpdate()
    {
        float width = _label.Layout.Width;
        if (width == _laidOutWidth) return;
        _laidOutWidth = width;
        float iconWidth = _icon.SizeDelta.X;
        float left = -(iconWidth + _gap + width) / 2f;
        _icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, _icon.AnchoredPosition.Y);
        var labelRect = _label.RectTransform;
        labelRect.AnchoredPosition = new Vector2(left + iconWidth + _gap + width / 2f, labelRect.AnchoredPosition.Y);
    }
}
