/*
 * Turns normalised time into eased progress for Tween.EasedProgress and for a Sequence's timeline,
 * which call Evaluate when no custom ease is set. Evaluate settles both ends, then picks a formula
 * by Ease; the elastic and bounce cases rely on Elastic and OutBounce. Nothing is stored between
 * calls. Back and elastic curves can leave 0..1, so callers must accept progress beyond either
 * end.
 */
namespace SketchIsles.Engine.Tweening;

/// <summary>The easing formulas, on normalised time 0..1.</summary>
public static class EaseCurves
{
    /// <summary>
    /// With this value InBack dips to about -0.1 near t = 0.42. The elastic curves receive the same
    /// argument as their amplitude.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Elastic period as a fraction of the tween's length.</summary>
    public const float DefaultPeriod = 0.3f;

    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>Eased progress at <paramref name="t"/>; <paramref name="overshoot"/> is the back overshoot or the elastic amplitude.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        // Fixing the ends makes them exact: InExpo alone would give about 0.001 at t = 0. It also
        // keeps the circular curves' square roots from going negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            // A tween left Unset eases as OutQuad, so t = 0.5 gives 0.75.
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; var u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; var u = 1f - t; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = 1f - t; return 1f - u * u * u * u * u; }
            // The factor 16 makes the halves meet: 16 * 0.5^5 = 0.5. The lower powers use 8, 4 and
            // 2 to the same end.
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; var u = 1f - t; return 1f - 16f * u * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the larger overshoot, about 2.59 by
                // default, keeps the dip near -0.1.
                var s = overshoot * 1.525f;
                var u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.InElastic:
            {
                Elastic(overshoot, period, out var a, out var p, out var s);
                var u = t - 1f;
                return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                Elastic(overshoot, period, out var a, out var p, out var s);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                // Here u spans -1..1, twice the range of t, and an unset period becomes 0.45
                // instead of 0.3.
                Elastic(overshoot, period == 0f ? DefaultPeriod * 1.5f : period, out var a, out var p, out var s);
                var u = t * 2f - 1f;
                if (u < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
                return a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p) * 0.5f + 1f;
            }
            default: return t;
        }
    }

    /// <summary>
    /// The shift s makes a * sin(s * TwoPi / p) equal 1, so OutElastic leaves from 0 and InElastic
    /// arrives at 1 without a jump.
    /// </summary>
    static void Elastic(float amplitude, float period, out float a, out float p, out float s)
    {
        p = period > 0f ? period : DefaultPeriod;
        // Asin needs 1 / a to be at most 1, so smaller amplitudes are raised to 1, where the shift
        // is a quarter period.
        if (amplitude < 1f) { a = 1f; s = p / 4f; }
        else { a = amplitude; s = p / TwoPi * MathF.Asin(1f / a); }
    }

    static float OutBounce(float t)
    {
        // Because n is d squared, each parabola reaches 1 exactly where the next takes over: the
        // first at t = 1 / 2.75, the last at t = 1. The lows between are 0.75, 0.9375 and
        // 0.984375, so changing one constant alone breaks the joins.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
