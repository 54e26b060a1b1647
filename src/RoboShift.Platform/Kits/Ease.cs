/*
 * Maps the progress of a tween to an eased value by a formula chosen with an `EaseType`.
 * `Ease.Evaluate` is the single entry: it first forces the progress into 0–1, then switches to the
 * curve. The power curves share `In`, `Out` and `InOut`, the bounces are all built from
 * `BounceOut`, and the rest are written out in place. Nothing is stored between calls, so the
 * result depends on the arguments alone.
 */
namespace RoboShift.Platform.Kits;

/// <summary>The ease curves of the tweens. Every curve runs from 0 at the start to 1 at the end; spring,
/// punch, back and elastic pass beyond 1 (or below 0) on the way.</summary>
public enum EaseType
{
    Linear, Spring, Punch,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
}

/// <summary>Evaluates the ease curves on a progress of 0–1 (clamped).</summary>
public static class Ease
{
    /// <summary>
    /// `BackC3` must stay `BackC1` + 1: `EaseInBack` ends at `BackC3` − `BackC1`, which has to be
    /// 1. With these values it dips to about −0.1 near t = 0.42.
    /// </summary>
    private const float BackC1 = 1.70158f, BackC2 = BackC1 * 1.525f, BackC3 = BackC1 + 1f;
    /// <summary>
    /// Angular steps of the elastic sines: one wave takes 3 units of 10t (0.3 of the progress), or
    /// 4.5 units of 20t (0.225) in the in-out curve.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f, ElasticC5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(EaseType ease, float t)
    {
        // NaN is tested first because `Math.Clamp` would pass it through. The clamp also keeps the
        // square roots of the circular curves from going negative.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            // The cosine is 0 at t = 1 (4.5π), so the spring lands on 1 although the exponential
            // never reaches 0; at t = 2/9 it stands at about 1.26.
            case EaseType.Linear: return t;
            // Springs past the end and settles on it.
            case EaseType.Spring: return 1f - MathF.Cos(4.5f * MathF.PI * t) * MathF.Exp(-6f * t);
            // Kicks quickly past the end and shakes onto it.
            case EaseType.Punch: return 1f - Cube(1f - t) * MathF.Cos(3f * MathF.PI * t);

            case EaseType.EaseInQuad: return In(t, 2);
            case EaseType.EaseOutQuad: return Out(t, 2);
            case EaseType.EaseInOutQuad: return InOut(t, 2);
            case EaseType.EaseInCubic: return In(t, 3);
            case EaseType.EaseOutCubic: return Out(t, 3);
            case EaseType.EaseInOutCubic: return InOut(t, 3);
            case EaseType.EaseInQuart: return In(t, 4);
            case EaseType.EaseOutQuart: return Out(t, 4);
            case EaseType.EaseInOutQuart: return InOut(t, 4);
            case EaseType.EaseInQuint: return In(t, 5);
            case EaseType.EaseOutQuint: return Out(t, 5);
            case EaseType.EaseInOutQuint: return InOut(t, 5);

            case EaseType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            // The exponential and elastic curves only approach their ends: pin them there.
            case EaseType.EaseInExpo: return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return t >= 1f ? 1f : t <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                return t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;

            // `BounceOut` run backwards and upside down, so the small bounces come first.
            case EaseType.EaseInBounce: return 1f - BounceOut(1f - t);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;

            case EaseType.EaseInBack: return BackC3 * t * t * t - BackC1 * t * t;
            case EaseType.EaseOutBack: return 1f + BackC3 * Cube(t - 1f) + BackC1 * Sq(t - 1f);
            case EaseType.EaseInOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Sq(2f * t - 2f) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f;

            case EaseType.EaseInElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case EaseType.EaseOutElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case EaseType.EaseInOutElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            // An enum value without a case falls back to linear instead of failing.
            default: return t;
        }
    }

    private static float Sq(float v) => v * v;
    private static float Cube(float v) => v * v * v;
    private static float In(float t, int n) => MathF.Pow(t, n);
    private static float Out(float t, int n) => 1f - MathF.Pow(1f - t, n);
    /// <summary>
    /// The factor 2^(n−1) makes both halves meet at 0.5. For n = 3, t = 0.25 gives 4 · 0.015625 =
    /// 0.0625 and t = 0.75 gives 1 − 0.125 / 2 = 0.9375.
    /// </summary>
    private static float InOut(float t, int n) => t < 0.5f ? MathF.Pow(2f, n - 1) * MathF.Pow(t, n) : 1f - MathF.Pow(-2f * t + 2f, n) / 2f;

    private static float BounceOut(float t)
    {
        // `n1` is `d1` squared, so each parabola reaches exactly 1 where the next begins; changing
        // one alone opens jumps.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Shifts t to the middle of this arc, whose low point is 0.75; at t = 2 / 2.75 it gives
        // 0.25 + 0.75 = 1.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
