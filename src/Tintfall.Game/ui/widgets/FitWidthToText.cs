using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Sizes a counter's element to its text: a balance of 0 gets a snug pill, 1,234,567 a long one, up to a
/// widest size past which the text itself sets smaller. The element's parts stretch with it. It measures only
/// when the text changes.
/// </summary>
internal sealed class FitWidthToText : Component, ILateUpdatable
{
    internal Label _label = null!;
    /// <summary>Width of everything in the element beside the text (icon, gaps, round ends).</summary>
    internal float _padding;
    internal float _minWidth;
    internal float _maxWidth = float.MaxValue;

    private RectTransform _rect = null!;
    private string? _measured;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>()!;
        LateUpdate();
    }

    public void LateUpdate()
    {
        var text = _label.Text;
        if (ReferenceEquals(text, _measured)) return;
        _measured = text;
        // A hair of slack, so rounding in the measure never tips the text into its smaller size.
        float natural = Scene.Host.Platform.Text.MeasureWidth(text, _label.FontSize) + 4f;
        float width = Math.Clamp(natural + _padding, _minWidth, MathF.Max(_minWidth, _maxWidth));
        _rect.SizeDelta = new Vector2(width, _rect.SizeDelta.Y);
    }
}
