/*
 * Checks the local placeholder ads: LocalAdNetwork answers a load after a delay, and a show opens
 * LocalAdScreen, which counts down 5 seconds, pays the reward and then offers its close button.
 * The Load helper runs a load to its answer; the tests then drive the screen by running host time.
 * The last test follows the whole way from the dead popup's ad button to its restart button.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.Ads;

public class LocalAdNetworkTests
{
    private static IAd? Load(HeadlessHost host, LocalAdNetwork network, AdFormat format, out string? error)
    {
        IAd? ad = null;
        // An out parameter cannot be captured by a lambda, so the error goes through a local.
        string? err = null;
        bool answered = false;
        // Through the host, as game code runs: the load's wait then resumes on the loop, not on a pool thread.
        host.Run(() => network.Load(format, "unit-1", (a, e) => { ad = a; err = e; answered = true; }));
        // The answer must not come within the call, even with a delay of 0; it then has 5 seconds
        // to arrive.
        Assert.False(answered);
        Assert.True(host.RunUntil(() => answered, 5f));
        error = err;
        return ad;
    }

    [Fact]
    public void A_load_answers_after_its_delay_and_a_rewarded_show_earns_when_the_countdown_ends()
    {
        using var host = new HeadlessHost(seed: 1);
        var network = new LocalAdNetwork { loadDelaySeconds = 0.5f };
        float start = Time.time;
        var ad = Load(host, network, AdFormat.Rewarded, out var error);
        Assert.Null(error);
        Assert.InRange(Time.time - start, 0.45f, 0.6f);
        Assert.True(ad!.CanShowAd());

        int rewards = 0, closed = 0;
        ad.Closed += () => closed++;
        ad.Show(() => rewards++);
        Assert.False(ad.CanShowAd());
        var screen = LocalAdScreen.Current!;
        Assert.Equal("Advertisement", screen.transform.Find("Panel/Title")!.GetComponent<Vantrelle.Engine.UI.Text>()!.text);
        // 2 of the 5 seconds are gone, so 3 is shown; at 5.1 the reward is paid once and the ad
        // stays open until the button is pressed.
        host.RunSeconds(2f);
        Assert.Equal("3", screen.countdownText!.text);
        Assert.False(screen.closeButton!.gameObject.activeSelf);
        host.RunSeconds(3.1f);
        Assert.Equal(1, rewards);
        Assert.True(screen.closeButton.gameObject.activeSelf);
        Assert.Equal(0, closed);
        screen.closeButton.onClick.Invoke();
        host.Step();
        Assert.Equal(1, closed);
        Assert.False(screen.IsAlive);
        Assert.Null(LocalAdScreen.Current);
    }

    [Fact]
    public void Shutting_the_screen_early_earns_nothing()
    {
        using var host = new HeadlessHost(seed: 1);
        var ad = Load(host, new LocalAdNetwork { loadDelaySeconds = 0f }, AdFormat.RewardedInterstitial, out _);
        int rewards = 0, closed = 0;
        ad!.Closed += () => closed++;
        ad.Show(() => rewards++);
        host.RunSeconds(1f);
        LocalAdScreen.Current!.Close();
        // 1 + 6 seconds is past the countdown, so a timer left running would have paid by now.
        host.RunSeconds(6f);
        Assert.Equal(0, rewards);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_settings_make_loads_and_shows_fail()
    {
        using var host = new HeadlessHost(seed: 1);
        var network = new LocalAdNetwork { loadDelaySeconds = 0.1f, failLoads = true };
        Assert.Null(Load(host, network, AdFormat.Interstitial, out var error));
        Assert.Contains("fail", error);

        // The same network object is used again, so its settings must be read when a load or show
        // happens, not once at the start.
        network.failLoads = false;
        network.failShows = true;
        var ad = Load(host, network, AdFormat.Rewarded, out _);
        string? failure = null;
        ad!.FailedToOpen += e => failure = e;
        ad.Show(() => Assert.Fail("no reward on a failed show"));
        host.Step();
        Assert.NotNull(failure);
        Assert.Null(LocalAdScreen.Current);
    }

    [Fact]
    public void The_dead_popup_continue_unlocks_through_the_local_placeholder_ad()
    {
        using var p = new PopupHost(() => AdServices.Network = new LocalAdNetwork { loadDelaySeconds = 0.2f });
        // The start's clock runs one second ahead of the first resync, so the units come due on the third tick.
        p.Host.RunSeconds(3.5f);
        p.Overlay.SetDeadPopup(1, null);
        var dead = p.Overlay.activePopup!.GetComponent<DeadPopup>()!;
        Assert.True(dead.adsBtn!.interactable);
        dead.adsBtn.onClick.Invoke();
        Assert.NotNull(LocalAdScreen.Current);
        // The countdown ends at about 5 seconds, but the reward is passed on about half a second
        // later: the button is still locked at 5.2 and unlocked at 5.7, with the ad screen still
        // open.
        p.Host.RunSeconds(5.2f);
        Assert.False(dead.reStartBtn!.interactable);
        p.Host.RunSeconds(0.5f);
        Assert.True(dead.reStartBtn.interactable);
        LocalAdScreen.Current!.closeButton!.onClick.Invoke();
        p.Host.Step();
        Assert.Null(LocalAdScreen.Current);
        Assert.Empty(p.Errors);
    }
}
