/*
 * Checks when and in what order a DOTween sequence runs its callbacks, and what a negative
 * interval or a kill does to them. Each test creates a HeadlessHost before any tween and moves
 * time on through it, at 60 frames a second or in one large step. Two tests share the sequence
 * made by Build and its expected log, so small frames and one big frame are held to the same
 * order.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;

namespace Vantrelle.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The timeline lasts 1.25 s: A runs from 0 to 0.5, the interval ends at 0.75, then B runs to
    /// 1.25. Join starts C together with B, so C runs from 0.75 to 1.0. The returned log fills up
    /// as the host steps.
    /// </summary>
    static (Sequence seq, List<string> log) Build()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        var seq = DOTween.Sequence();
        seq.AppendCallback(() => log.Add("begin"))
            .Append(DOTween.To(() => a, x => a = x, 1f, 0.5f).OnStart(() => log.Add("A start")).OnComplete(() => log.Add("A done")))
            .AppendCallback(() => log.Add("after A"))
            .AppendInterval(0.25f)
            .Append(DOTween.To(() => b, x => b = x, 1f, 0.5f).OnStart(() => log.Add("B start")).OnComplete(() => log.Add("B done")))
            .Join(DOTween.To(() => c, x => c = x, 1f, 0.25f).OnStart(() => log.Add("C start")).OnComplete(() => log.Add("C done")))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("sequence done"));
        return (seq, log);
    }

    /// <summary>
    /// C is joined after B, so it starts second, but it is shorter and is done first.
    /// </summary>
    static readonly string[] Expected =
    {
        "begin", "A start", "A done", "after A", "B start", "C start", "C done", "B done", "end", "sequence done",
    };

    [Fact]
    public void Callbacks_run_in_timeline_order_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var (seq, log) = Build();
        host.RunFrames(44);                                   // 0.733 s: inside the interval
        Assert.Equal(new[] { "begin", "A start", "A done", "after A" }, log);
        // 84 frames in all make 1.4 s, past the end at 1.25 s.
        host.RunFrames(40);
        Assert.Equal(Expected, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Callbacks_keep_their_order_when_one_frame_crosses_the_whole_sequence()
    {
        using var host = new HeadlessHost();
        var (_, log) = Build();
        // All the events fall due in this one step, so they must be sorted by their place on the
        // timeline: C done at 1.0 s comes before B done at 1.25 s.
        host.Step(5f);
        Assert.Equal(Expected, log);
    }

    [Fact]
    public void A_negative_interval_counts_as_none()
    {
        using var host = new HeadlessHost();
        bool hidden = false;
        // The callback is due at 2 s. If the -3 were added in, it would fall at -1 s and run at
        // once, which the check at 1.9 s would catch.
        DOTween.Sequence().AppendInterval(-3f).AppendInterval(2f).AppendCallback(() => hidden = true);
        host.RunSeconds(1.9f);
        Assert.False(hidden);
        host.RunSeconds(0.2f);
        Assert.True(hidden);
    }

    [Fact]
    public void Killing_a_sequence_by_target_skips_its_remaining_callbacks()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("bubble");
        var log = new List<string>();
        DOTween.Sequence().SetTarget(owner).AppendInterval(1f).AppendCallback(() => log.Add("hide"));
        host.RunSeconds(0.5f);
        // Shows that the sequence is alive and found by its target, so the empty log below is due
        // to the kill.
        Assert.True(DOTween.IsTweening(owner));
        DOTween.Kill(owner);
        // This brings the time to 1.5 s, past the callback's place at 1 s.
        host.RunSeconds(1f);
        Assert.Empty(log);
    }
}
