/*
 * Turns a tween's linear progress into eased progress, from nothing but the curve and t. Evaluate
 * settles both ends itself and picks a formula for what lies between, leaving the four arcs of the
 * bounce to OutBounce.
 */
namespace Tintfall.Engine;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic, InOutCubic, OutBack, InBack, OutElastic, OutBounce, InOutSine }

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>Maps linear progress 0..1 to eased progress; every curve starts at 0 and ends exactly at 1.</summary>
public static class EaseFunctions
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // Keeps the end exact: the elastic formula alone would give about 1.0005 at 1.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                var u = t - 1f;
                // Overshoots, peaking near 1.1 at t of about 0.58, so callers must accept results
                // above 1.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.InBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                // Dips to about -0.1 near t of 0.42 before rising.
                return c3 * t * t * t - c1 * t * t;
            }
            case Ease.OutElastic:
            {
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Shifts t to the arc's centre, its lowest point; for 0.5 that leaves about -0.045 and
        // gives about 0.766. Each arc reaches 1 where the next begins.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
