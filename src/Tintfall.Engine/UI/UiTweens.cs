using System.Numerics;

namespace Tintfall.Engine;

/// <summary>Tweens of interface elements, played by the element's scene and targeted at the element.</summary>
public static class UiTweens
{
    /// <summary>Fades the graphic's own alpha.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        graphic.Scene.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration).SetTarget(graphic);

    public static Tween FillTo(this Image image, float amount, float duration) =>
        image.Scene.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration).SetTarget(image);

    /// <summary>Fades a whole panel group.</summary>
    public static Tween FadeTo(this PanelGroup group, float alpha, float duration) =>
        group.Scene.Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>Moves the element's anchored position.</summary>
    public static Tween MoveTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        rect.Scene.Tweens.To(() => new Vector3(rect.AnchoredPosition, 0), v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(anchoredPosition, 0), duration).SetTarget(rect);

    /// <summary>Scales the element about its pivot through its object's local scale.</summary>
    public static Tween ScaleTo(this RectTransform rect, Vector3 scale, float duration) =>
        rect.Transform.ScaleTo(scale, duration).SetTarget(rect);

    public static Tween ScaleTo(this RectTransform rect, float uniformScale, float duration) =>
        rect.ScaleTo(new Vector3(uniformScale), duration);
}
