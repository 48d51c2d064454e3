/*
 * Checks TweenRecycler, which is given a function that makes a tween and hands out a playing tween
 * from Play. Play takes up a tween that has ended, by completion or by a kill, and calls the
 * function when none is free; Made counts the tweens made that way. A replay keeps the ease and
 * callbacks set in the function but begins afresh in start value, elapsed time and loop count.
 * Because one object serves several plays, a Handle stands for a single play and goes dead when
 * that play ends.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;

namespace Vantrelle.Engine.Tests.Tweening;

/// <summary>A tween that has ended is played again for its next use; its earlier use must not reach the new one.</summary>
public class TweenReplayTests
{
    [Fact]
    public void A_replayed_tween_plays_as_a_new_one_from_where_the_value_stands_now()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        int starts = 0, completions = 0;
        // This function runs once in the test, yet its callbacks count both plays, so callbacks
        // must survive the end of a play.
        var fades = new TweenRecycler<TweenerCore<float>>(() =>
            go.transform.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).OnStart(() => starts++).OnComplete(() => completions++));
        var first = fades.Play();
        host.RunSeconds(1f);
        Assert.Equal(10f, go.transform.localPosition.X, 3);
        Assert.False(first.IsActive());

        // The position is changed after the first play has ended, so that a start value kept from
        // that play would show.
        go.transform.localPosition = go.transform.localPosition with { X = 4f };
        var second = fades.Play().ChangeEndValue(-4f);
        // The same object comes back, and Made stays at 1 because the function was not called
        // again.
        Assert.Same(first, second);
        Assert.Equal(1, fades.Made);
        host.Step();
        Assert.Equal(4f, second.startValue, 3);   // read again when it starts, not the first play's 0
        host.RunSeconds(0.25f);
        // The move goes from 4 to -4 in 0.5 s, so near half time it should stand close to 0.
        Assert.InRange(go.transform.localPosition.X, -1f, 1f);
        Assert.True(second.IsPlaying());
        // The round finished by the first play must not be counted in this one.
        Assert.Equal(0, second.CompletedLoops());
        host.RunSeconds(0.5f);
        Assert.Equal(-4f, go.transform.localPosition.X, 3);
        Assert.Equal(2, starts);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_handle_kept_from_an_earlier_play_does_not_stop_the_tween_playing_for_someone_else()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("target");
        var moves = new TweenRecycler<TweenerCore<float>>(() => go.transform.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear));
        // The handle is taken during the first play and kept past its end, as a forgetful caller
        // might do.
        var stale = moves.Play().Handle;
        host.RunSeconds(1f);
        Assert.False(stale.IsActive());

        go.transform.localPosition = go.transform.localPosition with { X = 0f };
        var current = moves.Play();
        var fresh = current.Handle;
        // Both calls must do nothing. The tween object is active again, but for a later play, so
        // the old handle no longer gives it out and its Tween is null.
        stale.Kill();
        stale.Complete();
        Assert.Null(stale.Tween);
        host.RunSeconds(0.25f);
        Assert.True(fresh.IsPlaying());
        // Halfway through a 0.5 s move to 10 the value is about 5; a kill would have left it at 0
        // and a completion would have put it at 10.
        Assert.InRange(go.transform.localPosition.X, 3f, 7f);

        // The handle of the current play does reach the tween, and the position then stays where
        // it was.
        fresh.Kill();
        Assert.False(current.IsActive());
        var x = go.transform.localPosition.X;
        host.RunSeconds(0.5f);
        Assert.Equal(x, go.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_tween_still_running_is_not_taken_a_second_one_plays_beside_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        int completions = 0;
        var moves = new TweenRecycler<TweenerCore<float>>(() => a.transform.DOLocalMoveX(1f, 1f).OnComplete(() => completions++));
        var first = moves.Play();
        host.RunSeconds(0.5f);
        // The first tween is only halfway, so Play has to make another instead of taking it over.
        var second = moves.Play();
        Assert.NotSame(first, second);
        Assert.Equal(2, moves.Made);
        // At 1.1 s the first has finished its second of play, while the other has run for 0.6 s.
        host.RunSeconds(0.6f);
        Assert.Equal(1, completions);   // the first ends on its own time
        Assert.True(second.IsPlaying());
        host.RunSeconds(0.5f);
        Assert.Equal(2, completions);
        // Both tweens have ended by now, and the one made first is taken.
        Assert.Same(first, moves.Play());
    }

    [Fact]
    public void A_tween_replayed_by_a_callback_during_a_tween_step_starts_on_the_next_step_once()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // b's tween ends early in the list; a's later completion plays it again while the step still holds it.
        var bMoves = new TweenRecycler<TweenerCore<float>>(() => b.transform.DOLocalMoveX(10f, 0.1f).SetEase(Ease.Linear));
        bMoves.Play();
        // Stays at -1 until the completion callback sets it to 0, which tells the loop below in
        // which step the replay took place.
        int stepsAfter = -1;
        a.transform.DOLocalMoveX(1f, 0.3f).OnComplete(() =>
        {
            b.transform.localPosition = b.transform.localPosition with { X = 0f };
            bMoves.Play();
            stepsAfter = 0;
        });
        bool replayedHere = false;
        // Stops straight after the step that ran the callback, so b can be looked at before
        // another step moves it. The limit of 60 steps is about 1 s, ample for the 0.3 s tween.
        for (int i = 0; i < 60 && !replayedHere; i++)
        {
            host.Step();
            replayedHere = stepsAfter == 0;
        }
        Assert.True(replayedHere);
        Assert.Equal(0f, b.transform.localPosition.X, 3);   // not stepped in the step that played it again
        host.Step();
        // One step is 1/60 s of a 0.1 s move to 10, which gives about 1.67.
        Assert.InRange(b.transform.localPosition.X, 0.5f, 4f);   // one step's worth, not two
        Assert.Equal(1, bMoves.Made);
    }

    [Fact]
    public void Killing_by_target_reaches_a_replayed_tween_and_it_can_play_once_more()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bar");
        var fades = new TweenRecycler<TweenerCore<float>>(() => go.transform.DOLocalMoveX(10f, 1f));
        fades.Play();
        host.RunSeconds(0.2f);
        // The kill returns 1 and frees the tween for another play, just as a normal end does.
        Assert.Equal(1, go.transform.DOKill());
        var again = fades.Play();
        Assert.Equal(1, fades.Made);
        // A replayed tween must be listed under its target again, or later kills by target would
        // miss it.
        Assert.True(DOTween.IsTweening(go.transform));
        // The total of 1 shows that replaying did not enter the same tween twice.
        Assert.Equal(1, DOTween.TotalActiveTweens());
        host.RunSeconds(1.2f);
        Assert.Equal(10f, go.transform.localPosition.X, 3);
        Assert.False(again.IsActive());
    }
}
