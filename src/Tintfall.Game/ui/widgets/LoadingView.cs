using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The cover shown while a scene loads; its progress element slides by its own width from 0 to 1.</summary>
public sealed class LoadingView : Component
{
    /// <summary>The element that moves with the progress (authored).</summary>
    internal RectTransform? _progressTransform;

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void SetProgress(float progress)
    {
        if (_progressTransform is not { } rect) return;
        rect.AnchoredPosition = new Vector2(rect.Size.X * progress, rect.AnchoredPosition.Y);
    }
}
