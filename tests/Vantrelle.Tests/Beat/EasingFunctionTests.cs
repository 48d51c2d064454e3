/*
 * Checks the easing formulas by number: each is fetched from its enum value through
 * GetEasingFunction, called with start, end and progress, and compared to five decimals. A second
 * test ties the enum numbers 0 to 32 to methods of the same name and expects null outside that
 * range. The last one calls formulas directly, to hold their behaviour where progress leaves 0 to
 * 1 or the curve leaves start and end.
 */
namespace Vantrelle.Tests.Beat;

public class EasingFunctionTests
{
    /// <summary>
    /// The rows show which formulas clamp progress and which do not. Linear and Spring do, so 1.5
    /// and 7 give the end value; EaseInQuad does not, so 1.5 gives 10 * 2.25 = 22.5. Instant
    /// returns the end even at 0. The exponential curves miss their ends by 2^-10: in starts at
    /// 0.0009765625 and out stops at 0.9990234. EaseInBounce mirrors EaseOutBounce, hence 1 -
    /// 0.765625 = 0.234375 at the middle.
    /// </summary>
    [Theory]
    [InlineData(EasingFunction.Ease.Linear, 0f, 10f, 1.5f, 10f)]
    [InlineData(EasingFunction.Ease.Linear, 0f, 10f, -1f, 0f)]
    [InlineData(EasingFunction.Ease.Linear, 2f, 4f, 0.25f, 2.5f)]
    [InlineData(EasingFunction.Ease.Instant, 3f, 7f, 0f, 7f)]
    [InlineData(EasingFunction.Ease.EaseInQuad, 0f, 10f, 1.5f, 22.5f)]
    [InlineData(EasingFunction.Ease.EaseOutQuad, 0f, 1f, 0.5f, 0.75f)]
    [InlineData(EasingFunction.Ease.EaseInOutQuad, 0f, 1f, 0.25f, 0.125f)]
    [InlineData(EasingFunction.Ease.EaseInOutQuad, 0f, 1f, 0.75f, 0.875f)]
    [InlineData(EasingFunction.Ease.EaseInCubic, 0f, 1f, 0.5f, 0.125f)]
    [InlineData(EasingFunction.Ease.EaseOutCubic, 0f, 1f, 0.5f, 0.875f)]
    [InlineData(EasingFunction.Ease.EaseInOutCubic, 0f, 1f, 0.75f, 0.9375f)]
    [InlineData(EasingFunction.Ease.EaseInQuart, 0f, 1f, 0.5f, 0.0625f)]
    [InlineData(EasingFunction.Ease.EaseOutQuart, 0f, 1f, 0.5f, 0.9375f)]
    [InlineData(EasingFunction.Ease.EaseInOutQuart, 0f, 1f, 0.75f, 0.96875f)]
    [InlineData(EasingFunction.Ease.EaseInQuint, 0f, 1f, 0.5f, 0.03125f)]
    [InlineData(EasingFunction.Ease.EaseOutQuint, 0f, 1f, 0.5f, 0.96875f)]
    [InlineData(EasingFunction.Ease.EaseInOutQuint, 0f, 1f, 0.25f, 0.015625f)]
    [InlineData(EasingFunction.Ease.EaseInSine, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.EaseOutSine, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.EaseInOutSine, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EasingFunction.Ease.EaseInExpo, 0f, 1f, 0f, 0.0009765625f)]
    [InlineData(EasingFunction.Ease.EaseOutExpo, 0f, 1f, 1f, 0.9990234f)]
    [InlineData(EasingFunction.Ease.EaseInOutExpo, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EasingFunction.Ease.EaseInCirc, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.EaseOutCirc, 0f, 1f, 0f, 0f)]
    [InlineData(EasingFunction.Ease.EaseInOutCirc, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EasingFunction.Ease.EaseOutBounce, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.EaseOutBounce, 0f, 1f, 0.5f, 0.765625f)]
    [InlineData(EasingFunction.Ease.EaseInBounce, 0f, 1f, 0.5f, 0.234375f)]
    [InlineData(EasingFunction.Ease.EaseInOutBounce, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EasingFunction.Ease.EaseInBack, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.EaseOutBack, 0f, 1f, 0f, 0f)]
    [InlineData(EasingFunction.Ease.EaseInOutBack, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EasingFunction.Ease.EaseInElastic, 0f, 1f, 0f, 0f)]
    [InlineData(EasingFunction.Ease.EaseInElastic, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.EaseOutElastic, 2f, 5f, 1f, 5f)]
    [InlineData(EasingFunction.Ease.EaseInOutElastic, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EasingFunction.Ease.EaseInOutElastic, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.Spring, 0f, 1f, 0f, 0f)]
    [InlineData(EasingFunction.Ease.Spring, 0f, 1f, 1f, 1f)]
    [InlineData(EasingFunction.Ease.Spring, 0f, 1f, 7f, 1f)]
    public void EachEasingGivesItsValue(EasingFunction.Ease ease, float start, float end, float value, float expected)
    {
        var f = EasingFunction.GetEasingFunction(ease);
        Assert.NotNull(f);
        Assert.Equal(expected, f!(start, end, value), 5);
    }

    [Fact]
    public void EveryNumberUpTo32HasAFormulaNamedLikeItAndNoneAbove()
    {
        for (int i = 0; i <= 32; i++)
        {
            var ease = (EasingFunction.Ease)i;
            var f = EasingFunction.GetEasingFunction(ease);
            Assert.NotNull(f);
            // An undefined enum number prints as digits, so this match also proves that the number
            // has a name. Renaming a formula or an enum member alone breaks it.
            Assert.Equal(ease.ToString(), f!.Method.Name);
        }
        Assert.Null(EasingFunction.GetEasingFunction((EasingFunction.Ease)33));
        Assert.Null(EasingFunction.GetEasingFunction((EasingFunction.Ease)(-1)));
        // Compares the methods behind the delegates, because two delegate objects can wrap one
        // method.
        Assert.Same(EasingFunction.GetEasingFunction(EasingFunction.Ease.Linear)!.Method,
            ((EasingFunction.Function)EasingFunction.Linear).Method);
    }

    [Fact]
    public void PennerCurvesExtrapolateOutsideZeroToOne()
    {
        // With progress p the curve is (p - 1)^3 + 1, so -0.5 gives -3.375 + 1 = -2.375.
        Assert.Equal(-2.375f, EasingFunction.EaseOutCubic(0f, 1f, -0.5f), 5);
        // This curve dips below its start even inside the normal range.
        Assert.True(EasingFunction.EaseInBack(0f, 1f, 0.5f) < 0f);
        // The parabola peaks at progress 1 and falls again: 1 - 0.5^2 = 0.75 at 1.5.
        Assert.True(EasingFunction.EaseOutQuad(0f, 1f, 1.5f) < 1f);
    }
}
