/*
 * Checks the Animator: states and transitions, parameters, blend trees, clip events, clips loaded
 * from a manifest, and state behaviours that change the state themselves. Tests build a controller
 * in code, attach it through Make and advance the seeded host, then read the current state, sprite
 * name or logs. Sprites are named after their clip and frame index, so a name such as "idle2"
 * shows both which clip plays and how far it is. StateLog and HoldWhile keep static state, which
 * the constructor resets before each test.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

/// <summary>
/// Receives clip events. The names and parameter types must match what
/// AnimationEventsCallMethodsByNameEachLoop puts in its clip, because the calls are made by name,
/// to private methods as well as public ones.
/// </summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> calls = new();
    void Footstep() => calls.Add("Footstep");
    void Shout(string what) => calls.Add("Shout " + what);
    public void Count(int n) => calls.Add("Count " + n);
}

public sealed class StateLog : StateMachineBehaviour
{
    /// <summary>
    /// Static because each state is given its own behaviour by type and the test holds no reference
    /// to them; one list also keeps enters and exits of different states in order.
    /// </summary>
    public static readonly List<string> log = new();
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("enter " + stateInfo.name);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("exit " + stateInfo.name);
}

/// <summary>Sends the animator to "Hold" on entering or updating a state while <see cref="holding"/> is set.</summary>
public sealed class HoldWhile : StateMachineBehaviour
{
    /// <summary>
    /// Static for the same reason: a test switches the behaviours of both states at once without
    /// reaching them.
    /// </summary>
    public static bool holding;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Hold(animator);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Hold(animator);
    /// <summary>
    /// When Hold itself runs this, it plays the state it is already in. Without a time that just
    /// keeps playing, so the redirect does not go round in circles.
    /// </summary>
    static void Hold(Animator animator) { if (holding) animator.Play("Hold"); }
}

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 5);
    /// <summary>
    /// The test framework creates a new instance for each test, so this runs before each one and
    /// drops what an earlier test left in the static fields.
    /// </summary>
    public AnimatorTests()
    {
        StateLog.log.Clear();
        HoldWhile.holding = false;
    }
    public void Dispose() => host.Dispose();

    static Sprite[] Frames(string name, int n) =>
        Enumerable.Range(0, n).Select(i => { var s = Sprite.Create(new Texture2D(1, 1)); s.name = name + i; return s; }).ToArray();

    /// <summary>A dancer: Idle loops; Step and Miss play once and go back; Booster picks the idle.</summary>
    static AnimatorController Dancer()
    {
        var c = new AnimatorController("dancer");
        c.AddParameter("Step1Left", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Miss", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Booster", AnimatorControllerParameterType.Int);
        c.AddParameter("talk", AnimatorControllerParameterType.Float);
        c.AddParameter("TalkLeft", AnimatorControllerParameterType.Bool);
        // The first state added is the one the controller starts in. Four frames at 4 per second
        // make a loop of 1 s.
        var idle = c.AddState("Idle", new AnimationClip("idle", Frames("idle", 4), 4f));
        // Two frames at 10 per second last 0.2 s, the figure the exit time tests count on.
        var step = c.AddState("Step", new AnimationClip("step", Frames("step", 2), 10f, loop: false));
        var miss = c.AddState("Miss", new AnimationClip("miss", Frames("miss", 2), 10f, loop: false));
        var boost = c.AddState("BoostIdle", new AnimationClip("boost", Frames("boost", 2), 4f));
        var talk = c.AddState("Talk", new AnimationClip("talk", Frames("talk", 2), 4f));
        // Transitions from any state let a step or miss interrupt whatever is playing.
        c.AddAnyStateTransition(step).AddCondition(AnimatorConditionMode.If, 0, "Step1Left");
        c.AddAnyStateTransition(miss).AddCondition(AnimatorConditionMode.If, 0, "Miss");
        step.AddTransition(idle, hasExitTime: true);
        miss.AddTransition(idle, hasExitTime: true);
        idle.AddTransition(boost).AddCondition(AnimatorConditionMode.Greater, 0, "Booster");
        boost.AddTransition(idle).AddCondition(AnimatorConditionMode.Equals, 0, "Booster");
        // Chained conditions must all hold: talk below -0.5 and TalkLeft set.
        idle.AddTransition(talk).AddCondition(AnimatorConditionMode.Less, -0.5f, "talk").AddCondition(AnimatorConditionMode.If, 0, "TalkLeft");
        // Comes after the last AddState, since only states already in the list get the log.
        foreach (var s in c.states) s.AddStateMachineBehaviour<StateLog>();
        return c;
    }

    static Animator Make(RuntimeAnimatorController controller)
    {
        var go = new GameObject("dancer");
        var sr = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        // Assigning the controller enters its default state at once, so callers can read the state
        // and sprite before any frame runs. The renderer is already on the object by then.
        a.runtimeAnimatorController = controller;
        return a;
    }

    [Fact]
    public void StartsInTheDefaultStateAndShowsItsFrames()
    {
        var a = Make(Dancer());
        Assert.Equal("Idle", a.currentStateName);
        Assert.Equal("idle0", a.GetComponent<SpriteRenderer>()!.sprite!.name);
        // 0.3 s * 4 frames per second = 1.2, so the second frame shows.
        host.RunSeconds(0.3f);
        Assert.Equal("idle1", a.currentSprite!.name);
        host.RunSeconds(0.75f); // 1.05 s: looped back to frame 0
        Assert.Equal("idle0", a.currentSprite!.name);
        // Normalised time keeps counting through loops: 1.05 and not 0.05, although the sprite has
        // wrapped round.
        Assert.Equal(1.05f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
    }

    [Fact]
    public void TriggerFiresOnceAndTheStateReturnsAtItsExitTime()
    {
        var a = Make(Dancer());
        a.SetTrigger("Step1Left");
        host.Step();
        Assert.Equal("Step", a.currentStateName);
        Assert.False(a.GetBool("Step1Left"), "the trigger is used up by its transition");
        host.RunSeconds(0.15f);
        Assert.Equal("Step", a.currentStateName);
        host.RunSeconds(0.1f); // step lasts 0.2 s
        Assert.Equal("Idle", a.currentStateName);
        // The first entry comes from Make, before the trigger was set. Each exit is reported
        // before the enter that follows it.
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Step", "exit Step", "enter Idle" }, StateLog.log);
    }

    [Fact]
    public void WholeNumberFloatAndBoolConditions()
    {
        var a = Make(Dancer());
        a.SetInteger("Booster", 3);
        host.Step();
        Assert.Equal("BoostIdle", a.currentStateName);
        a.SetInteger("Booster", 0);
        host.Step();
        Assert.Equal("Idle", a.currentStateName);
        // -1 is below -0.5, but TalkLeft is still false, so one condition alone must not move the
        // state.
        a.SetFloat("talk", -1f);
        host.Step();
        Assert.Equal("Idle", a.currentStateName);
        a.SetBool("TalkLeft", true);
        host.Step();
        Assert.Equal("Talk", a.currentStateName);
        Assert.Equal(-1f, a.GetFloat("talk"));
        Assert.True(a.GetBool("TalkLeft"));
    }

    [Fact]
    public void PlayAtANormalisedTimeAndSpeed()
    {
        var a = Make(Dancer());
        a.Play("Idle", 0, 0.5f);
        // Half of four frames is frame 2, and it shows without a frame being run.
        Assert.Equal("idle2", a.currentSprite!.name);
        a.Play("Step");
        Assert.Equal("Step", a.currentStateName);
        var info = a.GetCurrentAnimatorStateInfo(0);
        // A state answers to its short name or to layer, dot and name in full. A cut-off name, a
        // longer one and another character in place of the dot are all refused.
        foreach (var (name, matches) in new[] { ("Step", true), ("Base Layer.Step", true), ("Base Layer.Ste", false),
                     ("Base Layer.Steps", false), ("Base LayerXStep", false), ("Idle", false) })
            Assert.True(info.IsName(name) == matches, name);
        Assert.Equal(Animator.StringToHash("Base Layer.Step"), info.fullPathHash);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.Play("Step"); // same state, no time given: keeps playing
        a.speed = 0f;
        // A full second would end the 0.2 s clip five times over, so staying in Step shows that
        // speed 0 stops the clock.
        host.RunSeconds(1f);
        Assert.Equal("Step", a.currentStateName);
        a.speed = 2f;
        // At double speed 0.12 s counts as 0.24 s, past the end of the 0.2 s clip.
        host.RunSeconds(0.12f);
        Assert.Equal("Idle", a.currentStateName);
        // An unknown state is reported in the log and does not throw.
        a.Play("Nowhere");
        Assert.Contains(host.Logs, l => l.message.Contains("\"Nowhere\""));
    }

    [Fact]
    public void ControllerCanBeReplacedAtRunTime()
    {
        var a = Make(Dancer());
        var other = new AnimatorController("other");
        other.AddState("Wave", new AnimationClip("wave", Frames("wave", 1)));
        a.runtimeAnimatorController = other;
        Assert.Equal("Wave", a.currentStateName);
        Assert.Equal("wave0", a.currentSprite!.name);
        // Miss belonged to the replaced controller. The new one has no such parameter, so setting
        // it only gives a warning.
        a.SetTrigger("Miss");
        Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("\"Miss\""));
    }

    [Fact]
    public void BlendOnTwoFloatsShowsTheNearestClip()
    {
        var c = new AnimatorController("walker");
        c.AddParameter("horizontal", AnimatorControllerParameterType.Float);
        c.AddParameter("vertical", AnimatorControllerParameterType.Float);
        var tree = new BlendTree { blendParameter = "horizontal", blendParameterY = "vertical" };
        tree.AddChild(new AnimationClip("stand", Frames("stand", 1)), Vector2.Zero)
            .AddChild(new AnimationClip("up", Frames("up", 2)), new Vector2(0, 0.1f))
            .AddChild(new AnimationClip("down", Frames("down", 2)), new Vector2(0, -0.1f))
            .AddChild(new AnimationClip("left", Frames("left", 2)), new Vector2(-0.1f, 0))
            .AddChild(new AnimationClip("right", Frames("right", 2)), new Vector2(0.1f, 0));
        c.AddBlendTreeState("Move", tree);
        var a = Make(c);
        Assert.Equal("stand0", a.currentSprite!.name);
        // The point (0.7, 0.2) lies far outside the children but is nearest to right: about 0.63
        // away, against 0.71 for up and 0.73 for stand.
        a.SetFloat("horizontal", 0.7f);
        a.SetFloat("vertical", 0.2f);
        host.Step();
        Assert.Equal("right0", a.currentSprite!.name);
        // Now down is about 0.014 away and stand about 0.09, so a small value is enough to leave
        // the standing clip.
        a.SetFloat("horizontal", -0.01f);
        a.SetFloat("vertical", -0.09f);
        host.Step();
        Assert.Equal("down0", a.currentSprite!.name);
    }

    [Fact]
    public void AnimationEventsCallMethodsByNameEachLoop()
    {
        var c = new AnimatorController("events");
        var clip = new AnimationClip("walk", Frames("walk", 4), 4f); // 1 s loop
        clip.AddEvent(0f, "Footstep");
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Shout", stringParameter = "hey" });
        clip.AddEvent(new AnimationEvent { time = 0.75f, functionName = "Count", intParameter = 7 });
        // No method has this name; the event must end up in the log without stopping the others.
        clip.AddEvent(0.9f, "NobodyListens");
        c.AddState("Walk", clip);
        var go = new GameObject("walker");
        // The receiver sits on the same object as the Animator.
        var rx = go.AddComponent<EventReceiver>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // 2.2 s covers two full loops and the start of a third, whose event at 0 gives the last
        // Footstep.
        host.RunSeconds(2.2f);
        Assert.Equal(new[] { "Footstep", "Shout hey", "Count 7", "Footstep", "Shout hey", "Count 7", "Footstep" }, rx.calls);
        Assert.Contains(host.Logs, l => l.message.Contains("NobodyListens"));
    }

    [Fact]
    public void PausedAnimatorDoesNotMoveAndDisabledOneIsNotStepped()
    {
        var a = Make(Dancer());
        a.enabled = false;
        // Had it been stepped, 0.6 s would have brought it to idle2.
        host.RunSeconds(0.6f);
        Assert.Equal("idle0", a.currentSprite!.name);
        a.enabled = true;
        // Time spent disabled is not caught up: 0.3 s gives idle1, where 0.9 s would have given
        // idle3.
        host.RunSeconds(0.3f);
        Assert.Equal("idle1", a.currentSprite!.name);
    }

    [Fact]
    public void ManifestAnimationLoadsAsAClip()
    {
        RenderResources.UseAnimations("""
            {"animations": [{"name": "Stage/Blink", "frameRate": 8, "loop": false, "frames": ["Sprites/_None/A", "Sprites/_None/B"]}]}
            """);
        // The clip is found through the general resource loader under its manifest name, slash
        // included.
        var clip = Resources.Load<AnimationClip>("Stage/Blink")!;
        Assert.Equal(2, clip.frames.Length);
        // Two frames at 8 per second.
        Assert.Equal(0.25f, clip.length);
        Assert.False(clip.loop);
        Assert.Null(RenderResources.LoadAnimation("Nothing"));
        Assert.Contains(host.Logs, l => l.message.Contains("\"Nothing\""));
    }

    /// <summary>Run (1 s, then on to End) and Hold (1 s, also on to End at its end); both carry the holding behaviour.</summary>
    static AnimatorController Holder()
    {
        var c = new AnimatorController("holder");
        // Run is added first and is therefore the default state.
        var run = c.AddState("Run", new AnimationClip("run", Frames("run", 1), 1f));
        var hold = c.AddState("Hold", new AnimationClip("hold", Frames("hold", 1), 1f));
        var end = c.AddState("End", new AnimationClip("end", Frames("end", 1), 1f));
        run.AddTransition(end, hasExitTime: true);
        hold.AddTransition(end, hasExitTime: true);
        run.AddStateMachineBehaviour<HoldWhile>();
        hold.AddStateMachineBehaviour<HoldWhile>();
        return c;
    }

    [Fact]
    public void A_state_behaviour_that_plays_another_state_has_the_last_word_in_that_frame()
    {
        // On entry: the state it plays is the one entered, and the state it left is not reported entered after it.
        HoldWhile.holding = true;
        // Holding is already on, so entering the default Run state inside Make sets off the
        // redirect. The listener is added only afterwards and does not see those entries.
        var a = Make(Holder());
        var entered = new List<string>();
        a.stateEntered += (_, info) => entered.Add(info.name);
        // End carries no behaviour, so the animator stays there and the next Play is a real change
        // of state.
        a.Play("End");
        a.Play("Run");
        Assert.Equal("Hold", a.currentStateName);
        // Run is missing from the list because its behaviour replaced it before its entry was
        // announced.
        Assert.Equal(new[] { "End", "Hold" }, entered);
        Assert.Equal("hold0", a.currentSprite!.name);

        // On update: the new state starts fresh; the old state's time does not carry it through the new one's exit.
        HoldWhile.holding = false;
        a.Play("Run");
        // Stops just short of Run's exit at 1 s, so the next 0.1 s would carry it over to End if
        // the behaviour did not step in.
        host.RunSeconds(0.95f);
        HoldWhile.holding = true;
        host.Step(0.1f);
        Assert.Equal("Hold", a.currentStateName);
        // Had Run's time of about 1.05 been kept, Hold would be past its own exit already.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0f, 0.01f);
        HoldWhile.holding = false;
        host.RunSeconds(0.5f);
        Assert.Equal("Hold", a.currentStateName);
        // Hold has now played for about 1.1 s in all and leaves through its ordinary exit.
        host.RunSeconds(0.6f);
        Assert.Equal("End", a.currentStateName);
    }
}
