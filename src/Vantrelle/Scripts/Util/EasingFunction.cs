/*
 * Computes eased values for remix events. GetEasingFunction uses a stored Ease number as an index
 * into functions, and the caller evaluates the returned formula with start, end and progress. Most
 * formulas first reduce end to its distance from start and add start back last. Only Linear and
 * Spring clamp the progress; outside 0 to 1 the others that use it run on past the range, and the
 * circular ones can give NaN. No state is kept between calls. Worked numbers in the comments below
 * take start 0 and end 1.
 */
namespace Vantrelle;

/// <summary>
/// Easings of remix events: f(start, end, value) with value the progress from 0 to 1.
/// Everything is single precision, as the remix stores it.
/// </summary>
public static class EasingFunction
{
    /// <summary>The numbers are what the remix JSON stores: never reorder.</summary>
    public enum Ease
    {
        Linear = 0,
        Instant = 1,
        EaseInQuad = 2,
        EaseOutQuad = 3,
        EaseInOutQuad = 4,
        EaseInCubic = 5,
        EaseOutCubic = 6,
        EaseInOutCubic = 7,
        EaseInQuart = 8,
        EaseOutQuart = 9,
        EaseInOutQuart = 10,
        EaseInQuint = 11,
        EaseOutQuint = 12,
        EaseInOutQuint = 13,
        EaseInSine = 14,
        EaseOutSine = 15,
        EaseInOutSine = 16,
        EaseInExpo = 17,
        EaseOutExpo = 18,
        EaseInOutExpo = 19,
        EaseInCirc = 20,
        EaseOutCirc = 21,
        EaseInOutCirc = 22,
        EaseInBounce = 23,
        EaseOutBounce = 24,
        EaseInOutBounce = 25,
        EaseInBack = 26,
        EaseOutBack = 27,
        EaseInOutBack = 28,
        EaseInElastic = 29,
        EaseOutElastic = 30,
        EaseInOutElastic = 31,
        Spring = 32,
    }

    public delegate float Function(float start, float end, float value);

    public const float NATURAL_LOG_OF_2 = 0.6931472f;

    /// <summary>Highest value of <see cref="Ease"/>; anything above it has no formula.</summary>
    public const int LastEase = (int)Ease.Spring;

    /// <summary>
    /// The position must equal the Ease number: Linear is entry 0 and Spring entry 32. A new easing
    /// goes at the end of both lists and LastEase moves with it; an insertion in between would make
    /// stored numbers select other curves.
    /// </summary>
    private static readonly Function[] functions =
    {
        Linear, Instant, EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseInCubic, EaseOutCubic, EaseInOutCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseInQuint, EaseOutQuint, EaseInOutQuint,
        EaseInSine, EaseOutSine, EaseInOutSine, EaseInExpo, EaseOutExpo, EaseInOutExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseInBounce, EaseOutBounce, EaseInOutBounce,
        EaseInBack, EaseOutBack, EaseInOutBack, EaseInElastic, EaseOutElastic, EaseInOutElastic, Spring,
    };

    /// <summary>The formula of an easing, or null for a number that names none.</summary>
    public static Function? GetEasingFunction(Ease ease)
    {
        // A cast lets an Ease hold any int, so the range is checked: 33 or -1 gives null instead
        // of an index exception.
        int i = (int)ease;
        return i >= 0 && i < functions.Length ? functions[i] : null;
    }

    private const float PI = MathF.PI;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Linear(float start, float end, float value) => start + (end - start) * Clamp01(value);

    /// <summary>
    /// Ignores the progress, so the result is already end at progress 0.
    /// </summary>
    public static float Instant(float start, float end, float value) => end;

    public static float Spring(float start, float end, float value)
    {
        float w = Clamp01(value);
        // The sine term dies out as 1 - w reaches 0 and the last factor settles at 1, so s is 0 at
        // w = 0 and 1 at w = 1. In between it overshoots: w = 0.5 gives about 1.05.
        float s = (MathF.Sin(w * PI * (0.2f + 2.5f * w * w * w)) * MathF.Pow(1f - w, 2.2f) + w) * (1f + 1.2f * (1f - w));
        return start + (end - start) * s;
    }

    public static float EaseInQuad(float start, float end, float value)
    {
        end -= start;
        return end * value * value + start;
    }

    public static float EaseOutQuad(float start, float end, float value)
    {
        end -= start;
        // Equals 1 - (1 - value)² of the distance: 0.5 gives 0.75.
        return -end * value * (value - 2f) + start;
    }

    public static float EaseInOutQuad(float start, float end, float value)
    {
        // Doubling gives each half of the progress its own run of length 1. 0.25 becomes 0.5 and
        // gives 0.125; 0.75 becomes 1.5, then 0.5 after the decrement, and gives 0.875.
        value *= 2f;
        end -= start;
        if (value < 1f) return end * 0.5f * value * value + start;
        value--;
        return -end * 0.5f * (value * (value - 2f) - 1f) + start;
    }

    public static float EaseInCubic(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value + start;
    }

    public static float EaseOutCubic(float start, float end, float value)
    {
        // Shifts the progress to -1 to 0, where the cube rises from -1 to 0; the 1 added below
        // lifts that to 0 to 1. 0.5 gives 0.875.
        value--;
        end -= start;
        return end * (value * value * value + 1f) + start;
    }

    public static float EaseInOutCubic(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end * 0.5f * value * value * value + start;
        // The second half now runs from -1 to 0, and adding 2 before halving carries on from the
        // midpoint: 0.75 gives 0.9375.
        value -= 2f;
        return end * 0.5f * (value * value * value + 2f) + start;
    }

    public static float EaseInQuart(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value + start;
    }

    public static float EaseOutQuart(float start, float end, float value)
    {
        value--;
        end -= start;
        // An even power loses the sign of the shifted progress, so the distance is negated here,
        // unlike in the cubic and quintic forms: 0.5 gives -(0.0625 - 1) = 0.9375.
        return -end * (value * value * value * value - 1f) + start;
    }

    public static float EaseInOutQuart(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end * 0.5f * value * value * value * value + start;
        value -= 2f;
        // Negated because of the even power: 0.75 becomes -0.5 and gives 0.96875.
        return -end * 0.5f * (value * value * value * value - 2f) + start;
    }

    public static float EaseInQuint(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value * value + start;
    }

    public static float EaseOutQuint(float start, float end, float value)
    {
        value--;
        end -= start;
        // The odd power keeps the sign, so no negation is needed: 0.5 gives 0.96875.
        return end * (value * value * value * value * value + 1f) + start;
    }

    public static float EaseInOutQuint(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end * 0.5f * value * value * value * value * value + start;
        value -= 2f;
        return end * 0.5f * (value * value * value * value * value + 2f) + start;
    }

    public static float EaseInSine(float start, float end, float value)
    {
        end -= start;
        // The cosine falls from 1 to 0 over a quarter turn, so the distance minus it rises from 0:
        // 0.5 gives about 0.293.
        return -end * MathF.Cos(value * (PI * 0.5f)) + end + start;
    }

    public static float EaseOutSine(float start, float end, float value)
    {
        end -= start;
        return end * MathF.Sin(value * (PI * 0.5f)) + start;
    }

    public static float EaseInOutSine(float start, float end, float value)
    {
        end -= start;
        // Half a turn takes the cosine from 1 to -1, which gives a slow start and a slow finish:
        // 0.25 gives about 0.146, 0.5 gives 0.5.
        return -end * 0.5f * (MathF.Cos(PI * value) - 1f) + start;
    }

    public static float EaseInExpo(float start, float end, float value)
    {
        end -= start;
        // The power is 2^-10 at progress 0, so the curve begins about 0.001 of the distance past
        // start and meets end at 1.
        return end * MathF.Pow(2f, 10f * (value - 1f)) + start;
    }

    public static float EaseOutExpo(float start, float end, float value)
    {
        end -= start;
        // Mirror of EaseInExpo: it begins at start, and at progress 1 is about 0.001 of the
        // distance short of end.
        return end * (-MathF.Pow(2f, -10f * value) + 1f) + start;
    }

    public static float EaseInOutExpo(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end * 0.5f * MathF.Pow(2f, 10f * (value - 1f)) + start;
        value--;
        return end * 0.5f * (-MathF.Pow(2f, -10f * value) + 2f) + start;
    }

    public static float EaseInCirc(float start, float end, float value)
    {
        end -= start;
        // The root needs a value from -1 to 1; beyond that the result is NaN. 0.5 gives about
        // 0.134.
        return -end * (MathF.Sqrt(1f - value * value) - 1f) + start;
    }

    public static float EaseOutCirc(float start, float end, float value)
    {
        value--;
        end -= start;
        return end * MathF.Sqrt(1f - value * value) + start;
    }

    public static float EaseInOutCirc(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return -end * 0.5f * (MathF.Sqrt(1f - value * value) - 1f) + start;
        value -= 2f;
        return end * 0.5f * (MathF.Sqrt(1f - value * value) + 1f) + start;
    }

    public static float EaseInBounce(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        // The out-bounce played backwards, with progress and result both mirrored: 0.5 gives 1 -
        // 0.765625 = 0.234375. Start is passed as 0 because end is already a distance.
        return end - EaseOutBounce(0f, end, d - value) + start;
    }

    public static float EaseOutBounce(float start, float end, float value)
    {
        value /= 1f;
        end -= start;
        // Four parabolas share the factor 7.5625, which is 2.75 squared, so the first reaches the
        // full distance at 1 / 2.75. The later ones are centred on 1.5, 2.25 and 2.625 over 2.75,
        // where they dip to 0.75, 0.9375 and 0.984375. Progress 0.5 falls in the second and gives
        // 0.765625.
        if (value < 1f / 2.75f)
            return end * (7.5625f * value * value) + start;
        if (value < 2f / 2.75f)
        {
            value -= 1.5f / 2.75f;
            return end * (7.5625f * value * value + 0.75f) + start;
        }
        // The last breakpoint is compared in double precision.
        if (value < 2.5 / 2.75)
        {
            value -= 2.25f / 2.75f;
            return end * (7.5625f * value * value + 0.9375f) + start;
        }
        value -= 2.625f / 2.75f;
        return end * (7.5625f * value * value + 0.984375f) + start;
    }

    public static float EaseInOutBounce(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        // Each half replays a whole bounce at half height: 0.25 gives 0.1171875 and 0.75 gives
        // 0.8828125.
        if (value < d * 0.5f) return EaseInBounce(0f, end, value * 2f) * 0.5f + start;
        return EaseOutBounce(0f, end, value * 2f - d) * 0.5f + end * 0.5f + start;
    }

    public static float EaseInBack(float start, float end, float value)
    {
        end -= start;
        value /= 1f;
        const float s = 1.70158f;
        // The bracket is negative until value passes s / (s + 1), about 0.63, so the curve first
        // backs away below start: 0.5 gives about -0.088. Callers must accept results outside
        // start to end.
        return end * value * value * ((s + 1f) * value - s) + start;
    }

    public static float EaseOutBack(float start, float end, float value)
    {
        const float s = 1.70158f;
        end -= start;
        value -= 1f;
        // Mirror of EaseInBack, so it overshoots end before settling: 0.5 gives about 1.088.
        return end * (value * value * ((s + 1f) * value + s) + 1f) + start;
    }

    public static float EaseInOutBack(float start, float end, float value)
    {
        float s = 1.70158f;
        end -= start;
        value *= 2f;
        if (value < 1f)
        {
            // Both halves raise s to about 2.595, as each is drawn at half height and would
            // otherwise pull back less. 0.25 gives about -0.1.
            s *= 1.525f;
            return end * 0.5f * (value * value * ((s + 1f) * value - s)) + start;
        }
        value -= 2f;
        s *= 1.525f;
        return end * 0.5f * (value * value * ((s + 1f) * value + s) + 2f) + start;
    }

    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period puts the sine at -1 for value 0, which cancels the added distance, so
    /// EaseOutElastic begins at start.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4f;

    public static float EaseInElastic(float start, float end, float value)
    {
        end -= start;
        if (value == 0f) return start;
        if (value == 1f) return start + end;
        value -= 1f;
        // The wave grows towards progress 1 and swings to both sides of start on the way: 0.85
        // gives about -0.354.
        return -(end * MathF.Pow(2f, 10f * value) * MathF.Sin((value - ElasticShift) * (2f * PI) / ElasticPeriod)) + start;
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        end -= start;
        if (value == 0f) return start;
        // The decaying wave is still about 0.0005 of the distance off here, so the end is returned
        // directly.
        if (value == 1f) return start + end;
        return end * MathF.Pow(2f, -10f * value) * MathF.Sin((value - ElasticShift) * (2f * PI) / ElasticPeriod) + end + start;
    }

    public static float EaseInOutElastic(float start, float end, float value)
    {
        end -= start;
        if (value == 0f) return start;
        value *= 2f;
        // Tested after the doubling, so 2 means progress 1.
        if (value == 2f) return start + end;
        value -= 1f;
        if (value < 0f)
            return -0.5f * (end * MathF.Pow(2f, 10f * value) * MathF.Sin((value - ElasticShift) * (2f * PI) / ElasticPeriod)) + start;
        // At progress 0.5 the shifted value is 0 and the sine -1, which gives 0.5, the point where
        // the two halves join.
        return end * MathF.Pow(2f, -10f * value) * MathF.Sin((value - ElasticShift) * (2f * PI) / ElasticPeriod) * 0.5f + end + start;
    }
}
