/*
 * Maps a curve and a progress value to an eased fraction, with no state. Evaluate settles both
 * ends first, then picks a formula; the bounce curves share BounceOut, and many of the polynomial
 * ones use Pow. Glide scales the distance from start to end by the result, so the Back and Elastic
 * curves, which leave 0..1 on the way, carry a value past its ends.
 */
namespace Lanternfall.Engine;

/// <summary>The ease curves as functions of progress 0..1; every curve gives 0 at 0 and 1 at 1.</summary>
public static class Eases
{
    /// <summary>
    /// Sets how far the Back curves go out of range: with this value BackIn dips to about -0.1 near
    /// t = 0.42.
    /// </summary>
    private const float Overshoot = 1.70158f;
    private const float OvershootInOut = Overshoot * 1.525f;
    /// <summary>
    /// A factor on the sine's argument, not a length: with 10t inside the sine, one wave takes 0.3
    /// of the progress. The InOut factor works on 20t, so its wave takes 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(EaseCurve curve, float t)
    {
        // The ends are returned exactly because some formulas miss them: ExpoIn would give about
        // 0.001 at 0. Clamping also keeps the Circ square roots from going negative.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (curve)
        {
            case EaseCurve.Linear: return t;
            case EaseCurve.SineIn: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseCurve.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case EaseCurve.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseCurve.QuadIn: return t * t;
            case EaseCurve.QuadOut: return 1f - ((1f - t) * (1f - t));
            // InOut curves join two halves at 0.5. Here 0.25 gives 0.125 and 0.75 gives 1 - 0.25 /
            // 2 = 0.875.
            case EaseCurve.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - (Pow(-2f * t + 2f, 2) / 2f);
            case EaseCurve.CubicIn: return t * t * t;
            case EaseCurve.CubicOut: return 1f - Pow(1f - t, 3);
            case EaseCurve.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - (Pow(-2f * t + 2f, 3) / 2f);
            case EaseCurve.QuartIn: return Pow(t, 4);
            case EaseCurve.QuartOut: return 1f - Pow(1f - t, 4);
            case EaseCurve.QuartInOut: return t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(-2f * t + 2f, 4) / 2f);
            case EaseCurve.QuintIn: return Pow(t, 5);
            case EaseCurve.QuintOut: return 1f - Pow(1f - t, 5);
            case EaseCurve.QuintInOut: return t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(-2f * t + 2f, 5) / 2f);
            case EaseCurve.ExpoIn: return MathF.Pow(2f, (10f * t) - 10f);
            case EaseCurve.ExpoOut: return 1f - MathF.Pow(2f, -10f * t);
            case EaseCurve.ExpoInOut:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case EaseCurve.CircIn: return 1f - MathF.Sqrt(1f - (t * t));
            case EaseCurve.CircOut: return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case EaseCurve.CircInOut:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseCurve.BackIn: return ((Overshoot + 1f) * t * t * t) - (Overshoot * t * t);
            case EaseCurve.BackOut: return 1f + ((Overshoot + 1f) * Pow(t - 1f, 3)) + (Overshoot * Pow(t - 1f, 2));
            case EaseCurve.BackInOut:
                return t < 0.5f
                    ? Pow(2f * t, 2) * (((OvershootInOut + 1f) * 2f * t) - OvershootInOut) / 2f
                    : ((Pow(2f * t - 2f, 2) * (((OvershootInOut + 1f) * ((t * 2f) - 2f)) + OvershootInOut)) + 2f) / 2f;
            case EaseCurve.ElasticIn: return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod);
            case EaseCurve.ElasticOut: return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
            case EaseCurve.ElasticInOut:
                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticPeriodInOut)) / 2f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticPeriodInOut) / 2f) + 1f;
            case EaseCurve.BounceIn: return 1f - BounceOut(1f - t);
            case EaseCurve.BounceOut: return BounceOut(t);
            case EaseCurve.BounceInOut:
                // Each half runs a whole bounce at double speed and half height: at 0.25,
                // BounceOut(0.5) is 0.765625, giving about 0.117.
                return t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f;
            // A value outside the enum plays as linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point: 0, 0.75, 0.9375, then
    /// 0.984375. Neighbours meet at 1, so n must equal d squared; at t = 1 / d both the first and
    /// second give 1.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>
    /// Needs n of at least 1, since the result starts at x. The sign of x survives odd powers,
    /// which BackOut relies on when it cubes t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }
}
