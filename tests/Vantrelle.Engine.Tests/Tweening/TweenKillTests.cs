/*
 * Checks the ways a tween can end early: killed by target or all together, completed on request,
 * its object destroyed, or its setter throwing. Each test starts tweens under a HeadlessHost, runs
 * some frames at 60 a second, ends the tweens, and then mostly runs on past their normal end to
 * see that nothing more happens. Tweens are looked up by target, which for the transform shortcuts
 * is the transform and not its GameObject. The second class applies the same kill to an audio
 * fade.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;

namespace Vantrelle.Engine.Tests.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// The linear move from 0 to 10 stands at 5 after 30 frames. A plain kill leaves it there
    /// without a completion, while a completing kill first moves it to 10 and reports one.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Killing_a_targets_tweens_completes_them_only_when_asked(bool complete, float expectedX, int expectedCompletions)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        int completions = 0, kills = 0;
        go.transform.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        var bystander = new GameObject("bystander");
        bystander.transform.DOLocalMoveX(10f, 1f);
        host.RunFrames(30);

        // The return value is the number of tweens killed; the bystander's is not among them.
        Assert.Equal(1, DOTween.Kill(go.transform, complete));

        Assert.Equal(expectedX, go.transform.localPosition.X, 3);
        Assert.Equal(expectedCompletions, completions);
        // The kill callback runs once in both cases, completed or not.
        Assert.Equal(1, kills);
        Assert.False(DOTween.IsTweening(go.transform));
        Assert.True(DOTween.IsTweening(bystander.transform));
        // These frames would have carried the tween to its end, so unchanged values show that it
        // has really stopped.
        host.RunFrames(60);
        Assert.Equal(expectedX, go.transform.localPosition.X, 3);
        Assert.Equal(expectedCompletions, completions);
    }

    [Fact]
    public void Kill_all_stops_every_tween_and_sequence()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.transform.DOScale(0f, 1f);
        bool called = false;
        DOTween.Sequence().AppendInterval(0.5f).AppendCallback(() => called = true).SetTarget(b);
        host.RunFrames(2);
        // The sequence counts as one, as does the scale tween; its interval and callback are not
        // counted separately.
        Assert.Equal(2, DOTween.KillAll());
        host.RunFrames(60);
        Assert.False(called);
        Assert.False(DOTween.IsTweening(a.transform));
        Assert.False(DOTween.IsTweening(b));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doomed");
        bool completed = false;
        go.transform.DOScale(3f, 1f).OnComplete(() => completed = true);
        host.RunFrames(10);
        EngineObject.Destroy(go);
        // Two seconds go well past the tween's one, so a completion or a logged complaint would
        // have shown up by now.
        host.RunFrames(120);
        Assert.False(completed);
        Assert.False(DOTween.IsTweening(go.transform));
        Assert.DoesNotContain(host.Logs, l => l.level != LogLevel.Info);
    }

    [Fact]
    [ExpectsError("boom")]
    public void A_throwing_setter_stops_its_tween_with_one_error_and_the_others_go_on()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        float ok = 0;
        // The setter throws on its first call, and the tween is dropped there: one call and one
        // logged error, although about 70 frames follow.
        DOTween.To(() => 0f, _ => { calls++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        DOTween.To(() => ok, x => ok = x, 1f, 1f);
        host.RunFrames(70);
        Assert.Equal(1, calls);
        // The tween beside it still reaches its end value, so the exception did not cut short the
        // step for the others.
        Assert.Equal(1f, ok);
        Assert.Single(host.Logs, l => l.level == LogLevel.Error && l.message.Contains("boom"));
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_round()
    {
        using var host = new HeadlessHost();
        float v = 0;
        bool done = false;
        var t = DOTween.To(() => v, x => v = x, 1f, 1f).SetLoops(-1).OnComplete(() => done = true);
        // 1.5 s is halfway through the second round of an endless loop.
        host.RunFrames(90);
        // With no last round to jump to, completing takes the value to the end of the round in
        // progress and reports completion.
        t.Kill(complete: true);
        Assert.Equal(1f, v, 4);
        Assert.True(done);
    }
}

public class AudioFadeTests
{
    [Fact]
    public void A_volume_fade_can_be_stopped_by_killing_the_sources_tweens()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Music").AddComponent<Vantrelle.Engine.Audio.AudioSource>();
        source.volume = 1f;
        // The source component itself is the tween's target, which is why IsTweening and Kill are
        // given the source below.
        source.DOFade(0f, 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        Assert.Equal(0.5f, source.volume, 3);
        Assert.True(DOTween.IsTweening(source));
        DOTween.Kill(source);
        source.volume = 0f;                                      // music switched off mid-fade stays off
        host.RunFrames(60);
        Assert.Equal(0f, source.volume);
    }
}
