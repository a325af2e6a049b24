/*
 * Turns an elapsed fraction and a curve choice into a progress value by closed formulas. Evaluate
 * settles both ends first, then picks the formula, handing bounce and elastic curves to helpers
 * written only in their Out form. The In forms mirror these as 1 - f(1 - x), and the InOut forms
 * join two half-size curves at x = 0.5. Nothing is stored between calls.
 */
namespace Vorlek.Platform;

/// <summary>
/// OutQuad has value 0, so default(Ease) is OutQuad rather than Linear.
/// </summary>
public enum Ease
{
    OutQuad, InQuad, InOutQuad, Linear, Flash, InFlash, OutFlash,
    InBack, OutBack, InOutBack, InSine, OutSine, InOutSine, InCubic, OutCubic, InOutCubic,
    InBounce, OutBounce, InOutBounce, InElastic, OutElastic,
    /// <summary>3x² − 2x³: zero slope at both ends.</summary>
    CurveInOut,
}

/// <summary>Easing curves: progress (0…1 at the ends) as a function of the elapsed fraction x.</summary>
public static class Easing
{
    const float BackS = 1.70158f;
    const float ElasticAmplitude = 1.70158f;
    const float ElasticPeriod = 0.3f; // fraction of the duration

    public static float Evaluate(Ease ease, float x)
    {
        // Clamping makes the ends exact: the elastic formula alone still misses 1 slightly at x =
        // 1.
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        switch (ease)
        {
            case Ease.OutQuad: case Ease.OutFlash: return x * (2 - x);
            case Ease.InQuad: case Ease.InFlash: return x * x;
            case Ease.InOutQuad: return x < 0.5f ? 2 * x * x : 1 - 2 * (1 - x) * (1 - x);
            case Ease.Linear: case Ease.Flash: return x;
            // Dips below 0 before rising: x = 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088,
            // so callers must accept values outside 0…1.
            case Ease.InBack: return x * x * ((BackS + 1) * x - BackS);
            case Ease.OutBack: { float y = x - 1; return 1 + y * y * ((BackS + 1) * y + BackS); }
            case Ease.InOutBack:
                return x < 0.5f ? Evaluate(Ease.InBack, 2 * x) / 2 : 0.5f + Evaluate(Ease.OutBack, 2 * x - 1) / 2;
            case Ease.InSine: return 1 - MathF.Cos(MathF.PI * x / 2);
            case Ease.OutSine: return MathF.Sin(MathF.PI * x / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * x) - 1) / 2;
            case Ease.InCubic: return x * x * x;
            case Ease.OutCubic: { float y = x - 1; return 1 + y * y * y; }
            case Ease.InOutCubic: return x < 0.5f ? 4 * x * x * x : 1 + 4 * (x - 1) * (x - 1) * (x - 1);
            case Ease.OutBounce: return BounceOut(x);
            case Ease.InBounce: return 1 - BounceOut(1 - x);
            case Ease.InOutBounce: return x < 0.5f ? (1 - BounceOut(1 - 2 * x)) / 2 : (1 + BounceOut(2 * x - 1)) / 2;
            case Ease.OutElastic: return ElasticOut(x);
            case Ease.InElastic: return 1 - ElasticOut(1 - x);
            case Ease.CurveInOut: return x * x * (3 - 2 * x);
            default: return x;
        }
    }

    static float BounceOut(float x)
    {
        const float n = 7.5625f, d = 2.75f;
        // Arcs meet at height 1: at x = 1/d, n/d² = 1, and the next arc gives 0.25 + 0.75.
        if (x < 1 / d) return n * x * x;
        if (x < 2 / d) { x -= 1.5f / d; return n * x * x + 0.75f; }
        if (x < 2.5f / d) { x -= 2.25f / d; return n * x * x + 0.9375f; }
        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }

    static float ElasticOut(float x)
    {
        // Amplitude above 1: the phase shift follows from asin(1 / amplitude).
        float s = ElasticPeriod / (2 * MathF.PI) * MathF.Asin(1 / ElasticAmplitude);
        // At x = 0 the shift s makes the sine -1/amplitude, so the result starts at 0.
        return ElasticAmplitude * MathF.Pow(2, -10 * x) * MathF.Sin((x - s) * (2 * MathF.PI) / ElasticPeriod) + 1;
    }
}
