/*
 * Turns a tween's linear progress into a shaped one by closed formulas, with no state between
 * calls. Evaluate picks a formula by Ease; the In and Out forms of a family mirror each other
 * through 1 - f(1 - t), and the InOut forms join two half-size copies at t = 0.5. Progress is
 * expected in 0 to 1, and only the elastic cases guard against values outside it.
 */
namespace CardBattler.Engine.Tweening;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic,
}

/// <summary>What a loop does at its end: start over, run back, or carry on from where it stopped.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>The ease curves: each maps 0 to 0 and 1 to 1; back and elastic overshoot in between.</summary>
public static class EaseCurve
{
    const float BackAmount = 1.70158f;
    const float BackInOutAmount = BackAmount * 1.525f;
    /// <summary>
    /// One elastic swing spans 0.3 of t, since 10t times this step turns a full circle there.
    /// </summary>
    const float ElasticStep = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InBack: return t * t * ((BackAmount + 1f) * t - BackAmount);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackAmount + 1f) * u + BackAmount); }
            case Ease.InOutBack:
                if (t < 0.5f)
                {
                    float a = 2f * t;
                    return a * a * ((BackInOutAmount + 1f) * a - BackInOutAmount) / 2f;
                }
                else
                {
                    // Runs from -1 to 0 over the second half, so both halves give 0.5 where they
                    // meet.
                    float a = 2f * t - 2f;
                    return (a * a * ((BackInOutAmount + 1f) * a + BackInOutAmount) + 2f) / 2f;
                }
            case Ease.InBounce: return 1f - Bounce(1f - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - Bounce(1f - 2f * t)) / 2f : (1f + Bounce(2f * t - 1f)) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                // The formula alone ends near 1.0005, so the exact end value is returned here.
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep) + 1f;
            default: return t;
        }
    }

    // A ball dropped from 1 that loses energy at each of its four bounces.
    static float Bounce(float t)
    {
        // k equals w squared, so every arc meets its neighbour at exactly 1; changing one constant
        // alone makes the curve jump.
        const float k = 7.5625f, w = 2.75f;
        if (t < 1f / w) return k * t * t;
        // Shifts t to the middle of this arc, its low point: t = 0.5 gives about 0.766.
        if (t < 2f / w) { t -= 1.5f / w; return k * t * t + 0.75f; }
        if (t < 2.5f / w) { t -= 2.25f / w; return k * t * t + 0.9375f; }
        t -= 2.625f / w;
        return k * t * t + 0.984375f;
    }
}
