using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The cover shown while a scene loads; its progress element slides by its own width from 0 to 1.</summary>
public sealed class LoadingView : Component
{
    /// <summary>The element that moves with the progress (authored).</summary>
    internal RectTransform? _progressTransform;

    /// <summary>The part of the track already covered, behind the moving element (authored; may be absent).</summary>
    internal Image? _progressFill;

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void SetProgress(float progress)
    {
        if (_progressFill is not null) _progressFill.FillAmount = Math.Clamp(progress, 0f, 1f);
        if (_progressTransform is not { } rect) return;
        rect.AnchoredPosition = new Vector2(rect.Size.X * progress, rect.AnchoredPosition.Y);
    }
}
