/*
 * Checks when tweens start, move and finish against a HeadlessHost that runs 60 frames a second,
 * so 30 frames are half a second. The tests cover time scale, eases, delays, loops and a single
 * frame longer than the whole tween. Several check the value partway as well as at the end,
 * because a wrong start value or ease can still end in the right place.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;

namespace Vantrelle.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// At time scale 3 a frame is worth 0.05 s, so one second takes 20 frames. An unscaled tween
    /// ignores the scale and takes 60 frames, even at scale 0 where scaled time stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(3f, false, 20)]
    [InlineData(3f, true, 60)]
    [InlineData(0f, true, 60)]
    public void A_one_second_scale_tween_ends_after_the_expected_frames(float timeScale, bool unscaled, int frames)
    {
        using var host = new HeadlessHost();
        Time.timeScale = timeScale;
        var go = new GameObject("box");
        int completions = 0;
        go.transform.DOScale(2f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled).OnComplete(() => completions++);

        // Stopping one frame short pins the end to an exact frame: not finished here, finished
        // after one more.
        host.RunFrames(frames - 1);
        Assert.Equal(0, completions);
        Assert.True(go.transform.localScale.X < 2f);
        Assert.True(DOTween.IsTweening(go.transform));

        host.RunFrames(1);
        Assert.Equal(1, completions);
        // The comparison has no tolerance, so the last frame must set the end value itself and not
        // a sum of small steps.
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.False(DOTween.IsTweening(go.transform));

        // A finished tween must not report its completion again on later frames.
        host.RunFrames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Halfway_values_follow_the_ease_default_out_quad()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        go.transform.DOLocalMoveY(10f, 1f);                        // default ease
        var other = new GameObject("expo");
        other.transform.DOLocalMoveY(10f, 1f).SetEase(Ease.OutExpo);

        host.RunFrames(30);
        Assert.Equal(7.5f, go.transform.localPosition.Y, 3);        // 1 - (1 - 0.5)^2
        // OutExpo is 1 - 2^(-10t), which at half time is 1 - 1/32, so the value is 9.6875.
        Assert.Equal(10f * (1 - MathF.Pow(2, -5)), other.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Delay_waits_before_reading_the_start_value()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("late");
        go.transform.DOLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.RunFrames(15);
        go.transform.localPosition = new Vector3(4, 0, 0);          // moved during the delay
        // The 0.5 s delay is 30 frames, and these 15 use up the rest of it.
        host.RunFrames(15);
        Assert.Equal(4f, go.transform.localPosition.X, 4);          // starts from where it stands after the delay
        host.RunFrames(30);
        // Halfway from 4 to 10 is 7. A start value read when the tween was made would have been 0
        // and given 5 here.
        Assert.Equal(7f, go.transform.localPosition.X, 3);
        host.RunFrames(30);
        Assert.Equal(10f, go.transform.localPosition.X, 4);
    }

    [Fact]
    public void Yoyo_loops_end_where_they_began_and_report_each_round()
    {
        using var host = new HeadlessHost();
        float v = 0;
        int rounds = 0, done = 0;
        // Yoyo plays the second round backwards, so the value is 1 after 30 frames and back at 0
        // after 60. The step callback runs once per round, the completion once after both.
        DOTween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => rounds++).OnComplete(() => done++);
        host.RunFrames(30);
        Assert.Equal(1, rounds);
        Assert.Equal(1f, v, 4);
        host.RunFrames(30);
        Assert.Equal(2, rounds);
        Assert.Equal(1, done);
        Assert.Equal(0f, v, 4);
    }

    [Fact]
    public void A_big_frame_crosses_all_rounds_in_order()
    {
        using var host = new HeadlessHost();
        float v = 0;
        var log = new List<string>();
        DOTween.To(() => v, x => v = x, 1f, 0.1f).SetLoops(3)
            .OnStart(() => log.Add("start")).OnStepComplete(() => log.Add("round")).OnComplete(() => log.Add("done"));
        // The three rounds last 0.3 s together, so this one step covers them all; each round must
        // still be reported, between one start and one completion.
        host.Step(1f);
        Assert.Equal(new[] { "start", "round", "round", "round", "done" }, log);
        Assert.Equal(1f, v);
    }
}
