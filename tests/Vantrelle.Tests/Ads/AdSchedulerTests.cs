/*
 * Checks when the ad scheduler loads, shows and reports ads, with FakeAdNetwork answering at once
 * and the clock set by hand. Make brings the units and the stored slots to a known state; tests
 * then move the clock with Sync, let ticks run with RunSeconds or call OnTimerLoop, and read the
 * loads, results and slots. A slot holds the time its unit's cooldown began, in the order of
 * adUnitIdList. A unit is due once its interval has passed: 15 minutes for the rewarded units, 5
 * for the rewarded interstitial one.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.Ads;

public class AdSchedulerTests
{
    private static readonly DateTime T0 = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Two rewarded units and one rewarded-interstitial unit, the clock synchronised to T0 on a fresh record.</summary>
    private static PopupHost Make(bool failLoads = false)
    {
        // The unit lists come from process-wide variables, set before the host is built and
        // removed in the finally block, so they do not leak into other tests even when the start
        // throws.
        Environment.SetEnvironmentVariable("VANTRELLE_AD_REWARDED", "r0,r1");
        Environment.SetEnvironmentVariable("VANTRELLE_AD_REWARDED_INTERSTITIAL", "ri0");
        try
        {
            var p = new PopupHost(() => { });
            p.Ads.FailLoads = failLoads;
            // What the start has done is wiped: recorded loads, loading flags and stored slots.
            // OnTimeInit then writes fresh slots for T0, so it must come after the record is
            // cleared.
            p.Ads.Loads.Clear();
            foreach (var unit in p.Scheduler.adUnitIdList) { unit.isRewardThread = false; unit.isRewardLoader = false; }
            GameDataManager.cloudData._rewardTimeStr = null;
            p.Clock.Sync(T0);
            p.Scheduler.OnTimeInit(T0);
            return p;
        }
        finally
        {
            Environment.SetEnvironmentVariable("VANTRELLE_AD_REWARDED", null);
            Environment.SetEnvironmentVariable("VANTRELLE_AD_REWARDED_INTERSTITIAL", null);
        }
    }

    private static DateTime Slot(int i)
    {
        Assert.True(DateTimeText.TryRead(GameDataManager.cloudData._rewardTimeStr![i], out var t));
        return t;
    }

    [Fact]
    public void First_run_stamps_each_slot_one_interval_ago_and_every_unit_loads_within_the_first_ticks()
    {
        using var p = Make();
        var s = p.Scheduler;
        Assert.Equal(2, s.admobRewardUnitLength);
        Assert.Equal(1, s.admobRewardInterstitialUnitLength);
        Assert.Equal(T0 - TimeSpan.FromMinutes(15), Slot(0));
        Assert.Equal(T0 - TimeSpan.FromMinutes(15), Slot(1));
        Assert.Equal(T0 - TimeSpan.FromMinutes(5), Slot(2));
        Assert.Contains("_rewardTimeStr", File.ReadAllText(GameDataManager.LOCAL_DATANAME));

        p.Host.RunSeconds(1.1f);
        Assert.Equal(new[] { "r0", "r1", "ri0" }, p.Ads.Loads.Select(l => l.unit));
        Assert.All(s.adUnitIdList, u => Assert.True(u.isRewardThread));
        Assert.Same(s.adUnitIdList[0], s.FindReward());
        Assert.Null(s.GetRemainTime());
    }

    [Fact]
    public void A_shown_rewarded_unit_stamps_its_slot_and_loads_again_fifteen_minutes_later()
    {
        using var p = Make();
        var s = p.Scheduler;
        p.Host.RunSeconds(1.1f);
        AdResultType? result = null;
        p.Clock.Sync(T0 + TimeSpan.FromMinutes(1));
        s.ShowRewardVideo(r => result = r);
        // The slot is stamped when the ad is shown, not when it has been watched.
        Assert.Equal(T0 + TimeSpan.FromMinutes(1), Slot(0));
        Assert.False(s.adUnitIdList[0].isRewardThread);
        p.Ads.Shown.Single().Watch();
        // The reward has been paid by now, but the scheduler hands on the result a little later,
        // within the 0.6 seconds run next.
        Assert.Null(result);
        p.Host.RunSeconds(0.6f);
        Assert.Equal(AdResultType.Sucess, result);

        // The second rewarded unit is next.
        Assert.Same(s.adUnitIdList[1], s.FindReward());

        p.Ads.Loads.Clear();
        // The stamp is at minute 1, so minute 15.9 is 14.9 minutes later, too early, and minute
        // 16.1 is 15.1 minutes later, when r0 is due.
        p.Clock.Sync(T0 + TimeSpan.FromMinutes(15.9));
        p.Host.RunSeconds(1.1f);
        Assert.Empty(p.Ads.Loads);
        p.Clock.Sync(T0 + TimeSpan.FromMinutes(16.1));
        p.Host.RunSeconds(1.1f);
        Assert.Equal(new[] { "r0" }, p.Ads.Loads.Select(l => l.unit));
    }

    [Fact]
    public void A_shut_ad_reports_nothing_but_its_cooldown_has_started()
    {
        using var p = Make();
        p.Host.RunSeconds(1.1f);
        AdResultType? result = null;
        p.Scheduler.ShowRewardVideo(r => result = r);
        p.Ads.Shown.Single().Shut();
        p.Host.RunSeconds(1f);
        Assert.Null(result);
        // The slot was 15 minutes before T0 and now holds the moment of the show, about a second
        // after T0.
        Assert.True(Slot(0) > T0);
    }

    [Fact]
    public void With_nothing_ready_a_request_fails_at_once_and_the_remaining_time_is_the_shortest_span()
    {
        using var p = Make();
        var s = p.Scheduler;
        AdResultType? result = null;
        s.ShowRewardVideo(r => result = r);
        Assert.Equal(AdResultType.Fail, result);

        var slots = GameDataManager.cloudData._rewardTimeStr!;
        slots[0] = DateTimeText.Write(T0 - TimeSpan.FromMinutes(10));                       // 5:00 left
        slots[1] = DateTimeText.Write(T0 - TimeSpan.FromMinutes(15) + TimeSpan.FromSeconds(299.9)); // 4:59.9 left
        slots[2] = DateTimeText.Write(T0 - TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(299.9));  // 4:59.9 left, later in the list
        s.OnTimerLoop(T0);
        // 299.9 seconds is cut to 04:59, not rounded up; the first slot's full 300 would read
        // 05:00.
        Assert.Equal("04:59", s.GetRemainTime());
        Assert.Null(s.FindReward());
    }

    [Fact]
    [ExpectsError("no fill")]
    public void A_due_unit_without_an_ad_restarts_its_cooldown_when_the_time_is_asked()
    {
        using var p = Make(failLoads: true);
        var s = p.Scheduler;
        p.Host.RunSeconds(1.1f);     // all due, all loading (and failing)
        // Equal spans for the three units make a tie, so the test can tell which one is restamped.
        // The text drops the minus sign, hence 00:05.
        foreach (var unit in s.adUnitIdList) unit.span = TimeSpan.FromSeconds(-5);
        p.Clock.Sync(T0 + TimeSpan.FromMinutes(2));
        Assert.Equal("00:05", s.GetRemainTime());
        // The last unit of the smallest span is restamped.
        Assert.Equal(T0 + TimeSpan.FromMinutes(2), Slot(2));
        Assert.Equal(T0 - TimeSpan.FromMinutes(15), Slot(1));
    }

    [Fact]
    [ExpectsError("no fill")]
    public void A_failed_load_is_logged_and_retried_sixty_seconds_later()
    {
        using var p = Make(failLoads: true);
        p.Host.RunSeconds(1.1f);
        Assert.Equal(3, p.Ads.Loads.Count);
        Assert.Contains(p.Errors, m => m.StartsWith("Rewarded ad failed to load an ad with error : no fill", StringComparison.Ordinal));
        // The loads ran at some point in the first 1.1 seconds, so the retry falls between 60 and
        // 61.1. The checks stand at 58.6 and 61.6, on either side of it.
        p.Host.RunSeconds(57.5f);
        Assert.Equal(3, p.Ads.Loads.Count);
        p.Host.RunSeconds(3f);
        Assert.Equal(6, p.Ads.Loads.Count);
    }

    [Fact]
    public void Unreadable_or_misfitting_slots_count_as_ready_and_are_rewritten()
    {
        using var p = Make();
        var s = p.Scheduler;
        // One text that cannot be read, one good stamp and no third entry for three units: the
        // good one must survive as it is.
        GameDataManager.cloudData._rewardTimeStr = new[] { "yesterday-ish", DateTimeText.Write(T0) };
        s.OnTimeInit(T0);
        var slots = GameDataManager.cloudData._rewardTimeStr!;
        Assert.Equal(3, slots.Length);
        Assert.Equal(T0, Slot(1));
        Assert.True(Slot(0) <= T0 - TimeSpan.FromMinutes(15));

        slots[1] = "garbage";
        p.Ads.Loads.Clear();
        // r1's slot was T0, which is not due at T0, so it is the unreadable text that makes r1
        // load here.
        s.OnTimerLoop(T0);
        s.OnTimerLoop(T0);
        Assert.Contains(p.Ads.Loads, l => l.unit == "r1");
        Assert.True(DateTimeText.TryRead(slots[1], out _));
    }

    [Fact]
    public void An_interstitial_shows_once_per_run_and_fails_when_none_is_loaded()
    {
        using var p = Make();
        var results = new List<AdResultType>();
        p.Scheduler.ShowInterstitialAd(results.Add);
        Assert.Empty(results);
        Assert.Single(p.Ads.Shown);
        // The one loaded ad was taken by the first show, so the second request fails at once,
        // while the first has still reported nothing.
        p.Scheduler.ShowInterstitialAd(results.Add);
        Assert.Equal(new[] { AdResultType.Fail }, results);
    }

    [Fact]
    public void Interstitial_loads_are_logged_as_interstitial_ads()
    {
        using var p = new PopupHost();
        var lines = p.Host.Logs.Select(l => l.message).ToList();
        Assert.Contains("Loading the interstitial ad.", lines);
        Assert.Contains(lines, m => m.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal));
        // the rewarded kinds load only when their slots come due, not at the scheduler's start
        Assert.DoesNotContain("Loading the rewarded ad.", lines);
    }
}
