namespace Tintfall.Engine;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease { Linear, OutQuad, InQuad, InBack }

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>Maps linear progress 0..1 to eased progress; every curve starts at 0 and ends exactly at 1.</summary>
public static class EaseFunctions
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InQuad: return t * t;
            case Ease.InBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return c3 * t * t * t - c1 * t * t;
            }
            default: return t;
        }
    }
}
