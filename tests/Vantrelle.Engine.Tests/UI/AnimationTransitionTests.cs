/*
 * Checks that a Button set to the Animation transition drives the Animator on its own object, with
 * a controller that has only some of the states a button can ask for. The test simulates hovering
 * and pressing, then changes the button's own flag and its canvas group's, stepping a HeadlessHost
 * a frame at a time. The state name after each step goes into a list, so the comparison at the end
 * covers the timing of the changes as well as their order.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.UI;

public class AnimationTransitionTests
{
    /// <summary>A button kit that draws only "Normal" and "Disabled", each reached by its trigger.</summary>
    private static AnimatorController TwoStateKit()
    {
        var c = new AnimatorController("button");
        Sprite Frame(string name) { var s = Sprite.Create(new Texture2D(1, 1)); s.name = name; return s; }
        // The trigger, the state and the clip share one name, so setting the trigger called
        // "Disabled" leads to the state called "Disabled".
        foreach (var name in new[] { "Normal", "Disabled" })
        {
            c.AddParameter(name, AnimatorControllerParameterType.Trigger);
            var state = c.AddState(name, new AnimationClip(name, new[] { Frame(name) }, 1f));
            var t = c.AddAnyStateTransition(state).AddCondition(AnimatorConditionMode.If, 0, name);
            // An any-state transition can also lead from a state to itself; this rules that out,
            // so a repeated trigger does not restart the state that is already showing.
            t.canTransitionToSelf = false;
        }
        return c;
    }

    [Fact]
    public void The_animator_follows_the_buttons_own_flag_and_states_the_kit_lacks_show_as_normal()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD", scaled: false);
        // The group sits on the canvas, above the button in the hierarchy, so its flag applies to
        // the button without changing the button's own.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        var image = Image("Button", canvas.transform, new Vector2(0, 0), new Vector2(200, 100));
        var button = image.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.Animation;
        var animator = image.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = TwoStateKit();
        var sim = InputState.Simulate();
        // Gives the canvas and the button a first pass before the button's screen bounds are read
        // for the pointer.
        host.RunFrames(2);
        var (min, max) = ScreenBounds(image.rectTransform);
        var centre = (min + max) / 2;

        var states = new List<string>();
        // Records the state after each single step, so a run of 3 adds three entries.
        void Run(int frames) { for (int i = 0; i < frames; i++) { host.Step(); states.Add(animator.currentStateName); } }

        // Hovered and pressed have no states here: the button stays normal, quietly.
        sim.MovePointer(centre);
        sim.PressButton(0);
        Run(3);
        sim.ReleaseButton(0);
        Run(2);
        // Set between frames, the flag shows up in the animator one step late: of the next three
        // entries the first is still "Normal".
        button.interactable = false;
        Run(3);
        // A canvas group holding touches does not count as disabled.
        button.interactable = true;
        // The button's own flag is on again by now, so after one more late "Disabled" the state
        // returns to "Normal", although the group blocks interaction.
        group.interactable = false;
        Run(3);
        // The 11 entries come from runs of 3, 2, 3 and 3 frames. The five for hover, press and
        // release are all "Normal", since the controller has no states for them.
        Assert.Equal(new[] { "Normal", "Normal", "Normal", "Normal", "Normal", "Normal", "Disabled", "Disabled", "Disabled", "Normal", "Normal" },
            states);
        // With this transition the button leaves the image's tint alone, so it is still white
        // after being disabled.
        Assert.Equal(Color.white, image.tint);
        Assert.DoesNotContain(host.Logs, l => l.level != LogLevel.Information);
    }
}
