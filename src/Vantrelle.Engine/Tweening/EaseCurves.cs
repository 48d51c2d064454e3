/*
 * Turns linear progress into eased progress with one closed formula per ease, holding no state.
 * The public float method settles the two ends itself and hands only what lies between to the
 * private double method, which picks the formula; the three bounce eases share one helper. Results
 * may leave 0..1 for the back and elastic curves, so callers must interpolate without clamping to
 * show the overshoot.
 */
namespace Vantrelle.Engine.Tweening;

/// <summary>Maps a linear progress 0..1 through an <see cref="Ease"/>. Ends are exact: 0 gives 0 and 1 gives 1.</summary>
public static class EaseCurves
{
    const double BackOvershoot = 1.70158;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are settled here because some formulas miss them: InExpo at 0 would give 2^-10,
        // about 0.001, and OutExpo at 1 would stop the same distance short of 1. Progress outside
        // 0..1 is clamped too.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // The cast picks the double overload; without it this method would call itself without
        // end.
        return (float)Evaluate(ease, (double)t);
    }

    static double Evaluate(Ease ease, double t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            // Unset shares the OutQuad curve: halfway in time, 1 - 0.5 * 0.5 gives 0.75.
            case Ease.Unset:
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Math.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return Math.Pow(t, 4);
            case Ease.OutQuart: return 1 - Math.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return Math.Pow(t, 5);
            case Ease.OutQuint: return 1 - Math.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo: return Math.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - Math.Sqrt(1 - t * t);
            case Ease.OutCirc: return Math.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5 ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InElastic:
                return -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * (2 * Math.PI / 3));
            case Ease.OutElastic:
                return Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1;
            case Ease.InOutElastic:
            {
                const double c5 = 2 * Math.PI / 4.5;
                return t < 0.5
                    ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * c5)) / 2
                    : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * c5) / 2 + 1;
            }
            // Dips below 0 before rising: at t = 0.5 it gives about -0.088.
            case Ease.InBack: return (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                double u = t - 1;
                return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const double c2 = BackOvershoot * 1.525;
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            // An ease with no case of its own runs linearly.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted so that it meets the next. At t = 0.5 the
    /// second applies: t becomes about -0.045, and 7.5625 * t * t + 0.75 gives about 0.766.
    /// </summary>
    static double OutBounce(double t)
    {
        const double n1 = 7.5625, d1 = 2.75;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5 / d1; return n1 * t * t + 0.75; }
        if (t < 2.5 / d1) { t -= 2.25 / d1; return n1 * t * t + 0.9375; }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}
