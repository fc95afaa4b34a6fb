using System.Numerics;

namespace Tintfall.Engine;

/// <summary>Tweens of a transform, played by its scene's runner and targeted at the transform.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 world, float duration) =>
        Runner(transform).To(() => transform.Position, v => transform.Position = v, world, duration).SetTarget(transform);

    /// <summary>Moves the world y alone; the other axes stay free for other tweens or physics.</summary>
    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        Runner(transform).To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration).SetTarget(transform);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Runner(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration).SetTarget(transform);

    public static Tween ScaleTo(this Transform transform, float uniformScale, float duration) =>
        transform.ScaleTo(new Vector3(uniformScale), duration);

    private static TweenRunner Runner(Transform transform) => transform.SceneObject.Scene.Tweens;
}
