/*
 * Checks when a player action can be hit, when it aces by itself, and which inputs count as taps.
 * Most tests feed normalised beats straight into an action built by Make, so no song has to run,
 * and then read its state and the list of eligible hits it joins or leaves. The tap test instead
 * drives simulated input through host steps.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Tests.Beat;

public class HitWindowTests
{
    /// <summary>
    /// Counts aces instead of reacting to them. Inside this test class the name hides
    /// System.Action.
    /// </summary>
    private sealed class Action : PlayerActionObject
    {
        public int aces;
        public override void OnAce() => aces++;
    }

    /// <summary>
    /// The list is handed over before Init, so the action enters and leaves the very list the test
    /// counts.
    /// </summary>
    private static Action Make(List<Minigame.Eligible>? list = null)
    {
        var a = new GameObject("note").AddComponent<Action>();
        if (list != null) a.eligibleHitsList = list;
        a.Init(null, null, 8f, 2f, 12, 0, 0, 0f, true);
        return a;
    }

    /// <summary>
    /// The plain window runs from -0.3 to 0.1. The widening is split over both sides: 0.5 adds 0.25
    /// to each, giving -0.55 to 0.35, so -0.54 and 0.34 are inside while -0.56 and 0.36 are
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.3f, false)]
    [InlineData(0f, 0.1f, false)]
    [InlineData(0f, -0.29f, true)]
    [InlineData(0f, 0.09f, true)]
    [InlineData(0f, 0.11f, false)]
    [InlineData(0f, -0.31f, false)]
    [InlineData(0.5f, -0.54f, true)]
    [InlineData(0.5f, 0.34f, true)]
    [InlineData(0.5f, -0.56f, false)]
    [InlineData(0.5f, 0.36f, false)]
    public void TheWindowIsOpenStrictlyBetweenItsEdges(float widen, float nb, bool inside)
    {
        using var host = new HeadlessHost();
        var list = new List<Minigame.Eligible>();
        var a = Make(list);
        a.StateCheck(nb, widen, false);
        Assert.Equal(inside, a.inList);
        Assert.Equal(inside ? 1 : 0, list.Count);
        Assert.Equal(inside, a.state.eligible());
        // The first check inside the window moves lastState to 1; a check outside leaves it at 0.
        Assert.Equal(inside ? 1 : 0, a.lastState);
    }

    [Fact]
    public void TheEdgesChangeNothingAndLeavingTakesTheActionOut()
    {
        using var host = new HeadlessHost();
        var list = new List<Minigame.Eligible>();
        var a = Make(list);
        a.StateCheck(-0.29f, 0f, false);
        a.StateCheck(-0.1f, 0f, false);
        Assert.Single(list);
        // The move from the early part to the next state raises lastState from 1 to 2 but must not
        // add a second list entry.
        Assert.Equal(2, a.lastState);
        a.StateCheck(0.1f, 0f, false); // exactly at the edge: stays
        Assert.Single(list);
        a.StateCheck(0.11f, 0f, false);
        Assert.Empty(list);
        // Past the edge the action both leaves the list and turns into a miss.
        Assert.True(a.state.miss());
        a.StateCheck(-0.3f, 0f, false); // at the edge while out: stays out
        Assert.Empty(list);
    }

    [Fact]
    public void DestroyingAnActionTakesItOutOfItsList()
    {
        using var host = new HeadlessHost();
        var list = new List<Minigame.Eligible>();
        var a = Make(list);
        // Beat 0 lies inside the window, so the action is listed before it is destroyed; otherwise
        // the empty list at the end would prove nothing.
        a.StateCheck(0f, 0f, false);
        Assert.Single(list);
        EngineObject.Destroy(a.gameObject);
        host.Step();
        Assert.Empty(list);
    }

    [Fact]
    public void AutoplayAcesInEveryFrameAfterMinusFiveHundredths()
    {
        using var host = new HeadlessHost();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.autoplay = true;
        var a = new GameObject("note").AddComponent<Action>();
        a.Init(gm, null, 0f, 1f, 0, 0, 0, 0f, true);
        // -0.05 itself is too early. -0.04 and 0.2 then ace once each, so neither an earlier ace
        // nor the window's end at 0.1 stops autoplay from acing again.
        a.CheckForAce(-0.05f, false);
        Assert.Equal(0, a.aces);
        a.CheckForAce(-0.04f, false);
        a.CheckForAce(0.2f, false);
        Assert.Equal(2, a.aces);

        gm.autoplay = false;
        a.CheckForAce(0.5f, false);
        Assert.Equal(2, a.aces);
        // With autoplay off, only the second argument differs from the call before, so it alone
        // forces this ace.
        a.CheckForAce(0.5f, true);
        Assert.Equal(3, a.aces);
    }

    /// <summary>
    /// The threshold is inclusive, unlike the edges of the hit window: progress 0.5 fires a
    /// threshold of 0.5, and 0.49 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.49f, false)]
    public void ABeatThresholdCallbackFiresFromItsThreshold(float threshold, float progress, bool fires)
    {
        int called = 0;
        var counter = new PlayerActionObject.AnimationPlayCounter(threshold, () => called++);
        // The return value has to agree with whether the callback really ran.
        Assert.Equal(fires, counter.CheckAudioPlayCounter(progress));
        Assert.Equal(fires ? 1 : 0, called);
    }

    [Fact]
    public void EligibleQueries()
    {
        var e = new Minigame.Eligible { early = true };
        Assert.True(e.eligible() && e.notPerfect() && !e.miss());
        e = new Minigame.Eligible { perfect = true };
        Assert.True(e.eligible() && !e.notPerfect());
        // These are the default edges that the window cases above are worked out from.
        Assert.Equal((-0.3f, 0.1f), (Minigame.EarlyTime(), Minigame.EndTime()));
    }

    /// <summary>
    /// Each press or release is followed by a step, because the input state is read per frame.
    /// </summary>
    [Fact]
    public void TapsCountOnlyWhilePlayingWithoutAutoplay()
    {
        using var host = new HeadlessHost();
        var input = Input.Simulate();
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        con.SetBpm(120f);

        input.Press(KeyCode.Z);
        host.Step();
        Assert.False(PlayerInput.Pressed()); // stopped
        // The key has to go up and a frame has to pass, or the next Press would not be a new one.
        input.Release(KeyCode.Z);
        host.Step();

        con.isPlaying = true;
        input.Press(KeyCode.Z);
        host.Step();
        Assert.True(PlayerInput.Pressed());
        Assert.True(PlayerInput.Pressing());
        // No step comes between, so the same held key is read with autoplay on; the flag masks it
        // at once.
        gm.autoplay = true;
        Assert.False(PlayerInput.Pressed());
        Assert.False(PlayerInput.Pressing());
        gm.autoplay = false;
        input.Release(KeyCode.Z);
        host.Step();
        Assert.True(PlayerInput.PressedUp());

        // A pointer button counts as a tap when it goes down, just as the Z key does.
        input.PressButton(0);
        host.Step();
        Assert.True(PlayerInput.Pressed());
        input.ReleaseButton(0);
        host.Step();
        Assert.False(PlayerInput.PressedUp()); // a pointer release is no tap release

        input.Press(KeyCode.X);
        host.Step();
        Assert.True(PlayerInput.AltPressed() && PlayerInput.AltPressing());
        input.Release(KeyCode.X);
        host.Step();
        Assert.True(PlayerInput.AltPressedUp());
    }
}
