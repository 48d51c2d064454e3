/*
 * Checks that a button locked by code shows its "Disabled" state in that very frame and is back to
 * "Normal" soon after it unlocks. InUpdate fires the lock from inside a frame's Update, Watch
 * steps the host and records the lock and the animator state at the end of each frame, and
 * AssertFollows checks the record afterwards. Successive Watch calls add to one list, so a change
 * that falls between two calls is checked as well.
 */
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

/// <summary>Runs an action in its Update on a chosen frame, where the game's own code locks a button.</summary>
internal sealed class InUpdate : Behaviour
{
    /// <summary>
    /// Set by a test and run once, at the next Update.
    /// </summary>
    public Action? action;

    protected override void Update()
    {
        // Cleared before it runs, so an action may set the next one without losing it, and one
        // that throws is not repeated.
        var run = action;
        action = null;
        run?.Invoke();
    }
}

public class LockedButtonTests
{
    /// <summary>
    /// Shares the dead popup tests' start, so cooldowns here also count from T0.
    /// </summary>
    private static PopupHost Make(bool coolingDown = false) => DeadPopupTests.Make(coolingDown);

    private static Animator AnimatorOf(Button button) => button.GetComponent<Animator>()!;

    /// <summary>Steps frame by frame until the condition holds, checking after every frame.</summary>
    private static void Watch(PopupHost p, Button button, Func<bool> until, float maxSeconds, List<(bool locked, string state)> frames)
    {
        var animator = AnimatorOf(button);
        // The condition is tested before each step, so one that already holds records nothing. A
        // condition that stays false runs out the time: 1 second is about 60 frames.
        for (float t = 0; t < maxSeconds && !until(); t += 1 / 60f)
        {
            p.Host.Step();
            frames.Add((!button.interactable, animator.currentStateName));
        }
    }

    /// <summary>Every frame that ends with the button locked shows "Disabled"; an unlocked one is "Normal" a frame later.</summary>
    private static void AssertFollows(List<(bool locked, string state)> frames)
    {
        // The first open frame after a locked one is left unchecked, to give the animator its one
        // frame. For locked, open, open the checks are "Disabled", none, "Normal". An open frame
        // at index 0 is skipped too, having no frame before it.
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i].locked) Assert.True(frames[i].state == "Disabled", $"frame {i}: locked but {frames[i].state}");
            else if (i > 0 && !frames[i - 1].locked) Assert.True(frames[i].state == "Normal", $"frame {i}: open but {frames[i].state}");
        }
    }

    [Fact]
    public void The_dead_popups_continue_shows_disabled_from_each_locking_frame_until_the_ad_unlocks_it()
    {
        using var p = Make();
        var input = Input.Simulate();
        var driver = new GameObject("Stage").AddComponent<InUpdate>();
        int restarts = 0;
        // Fetched before it is opened, so the button's state at rest can be checked first.
        var dead = p.Overlay.GetPopup<DeadPopup>("DeadPopup")!;
        var restart = dead.reStartBtn!;
        Assert.Equal(Selectable.Transition.Animation, restart.transition);
        Assert.Equal("Normal", AnimatorOf(restart).currentStateName);

        // The second pass locks a button that has already been unlocked once. The lambda captures
        // the loop variable itself, but Step runs it within the same pass, so it reads the right
        // death.
        for (int death = 1; death <= 2; death++)
        {
            // The stage locks it in its Update when the lives run out: that frame already shows "Disabled".
            driver.action = () => p.Overlay.SetDeadPopup(death, () => restarts++);
            p.Host.Step();
            Assert.False(restart.interactable);
            Assert.Equal("Disabled", AnimatorOf(restart).currentStateName);
            // The sprite is checked besides the state name, to show that the state's picture was
            // applied in this frame too.
            Assert.Equal("WideDisabled_0", AnimatorOf(restart).currentSprite!.name);

            var frames = new List<(bool, string)>();
            Watch(p, restart, () => false, 1f, frames);
            PointerClicks.Click(p.Host, input, dead.adsBtn!);
            // Shown still holds the first pass's ad on the second pass, so the newest is taken.
            p.Ads.Shown.Last().Watch();
            Watch(p, restart, () => restart.interactable && AnimatorOf(restart).currentStateName == "Normal", 2f, frames);
            // Goes on for half a second after the unlock, to catch a state that slips back.
            Watch(p, restart, () => false, 0.5f, frames);
            AssertFollows(frames);
            Assert.Equal("Normal", AnimatorOf(restart).currentStateName);
            // Without an open frame in the list, AssertFollows would have tested only the locked
            // side.
            Assert.Contains(frames, f => !f.Item1);

            PointerClicks.Click(p.Host, input, restart);
            p.Host.RunSeconds(0.5f);
            // One restart for each pass: 1 after the first, 2 after the second.
            Assert.Equal(death, restarts);
            Assert.False(p.Overlay.isOpen());
        }
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void The_ad_button_shows_disabled_while_every_ad_cools_down_and_normal_once_one_is_ready()
    {
        using var p = Make(coolingDown: true);
        var driver = new GameObject("Stage").AddComponent<InUpdate>();
        var dead = p.Overlay.GetPopup<DeadPopup>("DeadPopup")!;
        driver.action = () => p.Overlay.SetDeadPopup(1, null);
        p.Host.Step();
        var ads = dead.adsBtn!;
        Assert.Equal("Disabled", AnimatorOf(ads).currentStateName);
        var frames = new List<(bool, string)>();
        // Covers two of the popup's once-a-second checks, neither of which may unlock the button
        // during the cooldown.
        Watch(p, ads, () => false, 2.1f, frames);
        p.Clock.Sync(DeadPopupTests.T0 + TimeSpan.FromMinutes(5.05));
        // Ends early once the button is open and "Normal"; if that takes over 3 seconds, the
        // asserts below fail.
        Watch(p, ads, () => ads.interactable && AnimatorOf(ads).currentStateName == "Normal", 3f, frames);
        AssertFollows(frames);
        Assert.True(ads.interactable);
        Assert.Equal("Normal", AnimatorOf(ads).currentStateName);
    }

    [Fact]
    public void The_stage_lists_start_button_locks_into_disabled_on_that_frame_and_a_selection_opens_it_again()
    {
        using var p = Make();
        var driver = new GameObject("HubScript").AddComponent<InUpdate>();
        new GameObject("Lang").AddComponent<LangResolver>();   // the list's labels read the stage names
        p.Overlay.SetActiveStagePopup(false, null);
        p.Host.RunSeconds(0.5f);
        var stage = p.Overlay.GetPopup<StagePopup>("StagePopup")!;
        var start = stage.startButton!;
        Assert.Equal("Normal", AnimatorOf(start).currentStateName);

        // Locks the button directly, so the test depends only on how the animator follows the
        // flag.
        driver.action = () => start.interactable = false;
        var frames = new List<(bool, string)>();
        Watch(p, start, () => false, 1f, frames);
        // Frame 0 is the one whose Update ran the lock, so there is no frame of delay.
        Assert.Equal("Disabled", frames[0].Item2);
        driver.action = () => stage.SelectStageOpen(3, "ago", false);
        // Appends to the same list, so the step from locked to open is checked by AssertFollows.
        Watch(p, start, () => false, 0.5f, frames);
        AssertFollows(frames);
        Assert.Equal("Normal", AnimatorOf(start).currentStateName);
    }
}
