/*
 * Opens the death popup on a headless popup host and checks when its ad button and its continue
 * button can be pressed. Make builds the host at the fixed time T0, Open shows the popup for a
 * given death count, and the tests then run simulated seconds so that ad loading, the repeating
 * check and the animations can happen. The stored reward times are static data, so Make resets
 * them before each use. The last test runs the whole shell instead, because it follows a real
 * scene change.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

public class DeadPopupTests
{
    internal static readonly DateTime T0 = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The popup host with its ad units loaded (ready), or with every slot cooling down.</summary>
    internal static PopupHost Make(bool coolingDown = false, bool failShows = false)
    {
        var p = new PopupHost();
        p.Ads.FailShows = failShows;
        p.Clock.Sync(T0);
        // These times are static and outlive a host. Clearing them makes OnTimeInit fill the array
        // afresh, which the cooling branch below then indexes.
        GameDataManager.cloudData._rewardTimeStr = null;
        p.Scheduler.OnTimeInit(T0);
        if (coolingDown)
        {
            var slots = GameDataManager.cloudData._rewardTimeStr!;
            // A slot stamped T0 counts as used just now, so its full cooldown lies ahead.
            for (int i = 0; i < slots.Length; i++) slots[i] = DateTimeText.Write(T0);
            foreach (var unit in p.Scheduler.adUnitIdList) { unit.isRewardLoader = false; unit.isRewardThread = false; }
        }
        // A little over one second, so once-a-second work has run at least once before a test
        // looks.
        p.Host.RunSeconds(1.1f);
        return p;
    }

    /// <summary>
    /// No frame is stepped here, so the caller sees the popup exactly as SetDeadPopup left it.
    /// </summary>
    private static DeadPopup Open(PopupHost p, int deaths, Action? restart = null)
    {
        p.Overlay.SetDeadPopup(deaths, restart);
        return p.Overlay.activePopup!.GetComponent<DeadPopup>()!;
    }

    /// <summary>
    /// Reads the label's own active flag, whatever its parents' state. The label must be a child of
    /// the button, or the lookup throws.
    /// </summary>
    private static bool Shows(Button button, string label) => button.transform.Find(label)!.gameObject.activeSelf;

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Each_death_locks_the_continue_and_offers_an_ad_only_at_the_first_two(int deaths, bool adOffered)
    {
        using var p = Make();
        var dead = Open(p, deaths);
        Assert.Equal("DeadPopup", dead.name);
        Assert.False(dead.reStartBtn!.interactable);
        Assert.Equal(adOffered, dead.adsBtn!.gameObject.activeSelf);
        Assert.Equal(adOffered, dead.adsBtn.interactable);
        // "Text" goes with the ad offer, "Text2" with no offer: deaths 2 and 3 lie on either side
        // of the change.
        Assert.Equal(adOffered, Shows(dead.reStartBtn, "Text"));
        Assert.Equal(!adOffered, Shows(dead.reStartBtn, "Text2"));
        // Long enough for two of the repeating checks, which must not bring the ad button back at
        // deaths 3 and 4.
        p.Host.RunSeconds(2.1f);
        Assert.Equal(adOffered, dead.adsBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Watching_the_ad_unlocks_the_continue_which_runs_the_restart()
    {
        using var p = Make();
        int restarts = 0;
        var dead = Open(p, 2, () => restarts++);
        p.Host.RunSeconds(0.3f);
        dead.adsBtn!.onClick.Invoke();
        p.Ads.Shown.Single().Watch();
        // Watching alone does not unlock the button in the same call; the unlock arrives within
        // the next 0.6 seconds.
        Assert.False(dead.reStartBtn!.interactable);
        p.Host.RunSeconds(0.6f);
        Assert.True(dead.reStartBtn.interactable);
        Assert.False(dead.adsBtn.gameObject.activeSelf);
        Assert.True(Shows(dead.reStartBtn, "Text2"));
        Assert.False(Shows(dead.reStartBtn, "Text"));
        dead.reStartBtn.onClick.Invoke();
        // The popup needs time to close before the restart count and the canvas are checked.
        p.Host.RunSeconds(0.3f);
        Assert.Equal(1, restarts);
        Assert.False(p.Overlay.isOpen());
    }

    [Fact]
    public void While_every_unit_cools_down_the_ad_button_stays_locked_and_shows_up_within_a_second_of_a_ready_ad()
    {
        using var p = Make(coolingDown: true);
        var dead = Open(p, 1);
        Assert.True(dead.adsBtn!.gameObject.activeSelf);
        Assert.False(dead.adsBtn.interactable);
        // The rewarded-interstitial unit (5 minutes) is the nearest.
        Assert.Equal("04:59", p.Scheduler.GetRemainTime());
        p.Host.RunSeconds(2.1f);
        Assert.False(dead.adsBtn.interactable);

        // Five minutes on it comes due and loads; the next check unlocks the button.
        p.Clock.Sync(T0 + TimeSpan.FromMinutes(5.05));
        // The clock now stands at 5 minutes 3 seconds past T0, beyond the five-minute cooldown.
        // Two seconds leave room for the load and for the check that follows it.
        p.Host.RunSeconds(2.1f);
        Assert.True(dead.adsBtn.interactable);
    }

    [Fact]
    public void A_failed_show_leaves_the_popup_locked()
    {
        using var p = Make(failShows: true);
        var dead = Open(p, 1);
        dead.adsBtn!.onClick.Invoke();
        p.Host.RunSeconds(1f);
        Assert.False(dead.reStartBtn!.interactable);
        Assert.True(Shows(dead.reStartBtn, "Text"));
    }

    [Fact]
    public void The_once_a_second_check_stops_with_the_popup_and_never_stacks()
    {
        using var p = Make();
        var dead = Open(p, 1);
        // All three openings reuse one DeadPopup, so the first reference still tells whether its
        // check is scheduled. After a single close none may be pending.
        Open(p, 2);
        Open(p, 3);
        Assert.True(dead.IsInvoking(nameof(DeadPopup.SetInvokeRepeatingRemain)));
        p.Overlay.ClosePopup(null);
        Assert.False(dead.IsInvoking(nameof(DeadPopup.SetInvokeRepeatingRemain)));
    }

    [Fact]
    public void Without_a_clock_or_scheduler_the_ad_button_stays_locked_without_errors()
    {
        // Make is not used, because it would sync the clock and start the scheduler.
        using var p = new PopupHost();
        EngineObject.DestroyImmediate(p.Clock.gameObject);
        p.Host.Step();
        var dead = Open(p, 1);
        p.Host.RunSeconds(2.1f);
        Assert.False(dead.adsBtn!.interactable);
        Assert.False(dead.reStartBtn!.interactable);
        // Invoke raises the click event directly, so the handler itself has to cope with the
        // missing clock.
        dead.adsBtn.onClick.Invoke();
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void Stop_closes_the_canvas_and_heads_for_the_fail_scene()
    {
        using var s = new Vantrelle.Tests.Shell.ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad("stage", 1);
        // Waits for both conditions, since the scene can be active while the manager is still
        // changing.
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "stage" && !s.Manager.isChanging, 5f));
        var overlay = OverlayCanvasPopup.Instance()!;
        overlay.SetDeadPopup(3, null);
        var dead = overlay.activePopup!.GetComponent<DeadPopup>()!;
        dead.stopBtn!.onClick.Invoke();
        Assert.False(overlay.isOpen());
        // The manager names the target at once; the scene itself becomes active some frames later.
        Assert.Equal("fail", s.Manager.currentSceneName);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "fail", 5f));
    }
}
