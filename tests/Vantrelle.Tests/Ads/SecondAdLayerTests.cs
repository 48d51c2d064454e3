/*
 * Runs AdManager and AdAdmob against a fake ad network, with the waits between loads played out on
 * a headless host. Each test builds a Layer, which puts the fake into the static
 * AdServices.Network, creates both components and steps the host once so that their start-up work
 * is done. The test then asks the manager for an ad, plays the viewer through the recorded shown
 * ad (Shut or Watch), lets host time pass, and compares the results, the load requests and the
 * log. Most load checks clear Loads first, so that only later requests count.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Testing;

namespace Vantrelle.Tests.Ads;

/// <summary>The second ad layer placed by a test (no scene of the game places it) on a fake ads network.</summary>
public class SecondAdLayerTests
{
    /// <summary>
    /// Owns one host and everything a test looks at. Field initialisers run before the constructor
    /// body, so the host already exists when the first GameObject is made.
    /// </summary>
    private sealed class Layer : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 1);
        public readonly FakeAdNetwork Ads = new();
        public readonly AdAdmob Admob;
        public readonly AdManager Manager;
        public readonly List<AdResultType> Results = new();

        /// <summary>
        /// With failLoads set, the interstitial load made at start-up fails too, because the flag
        /// reaches the fake before the first step.
        /// </summary>
        public Layer(bool failLoads = false)
        {
            AdServices.Network = Ads;
            Ads.FailLoads = failLoads;
            Admob = new GameObject("AdAdmob").AddComponent<AdAdmob>();
            // Added before the step, this id is the one that later rewarded loads are expected to
            // carry.
            Admob.adRewardUnitIdList.Add("r-unit");
            Manager = new GameObject("AdManager").AddComponent<AdManager>();
            Host.Step();
        }

        /// <summary>
        /// Hands out a callback that appends to Results, so the list keeps the order of reports
        /// across several shows.
        /// </summary>
        public Action<AdResultType> Result => r => Results.Add(r);

        public IEnumerable<string> Infos => Host.Messages(LogLevel.Info);
        public IEnumerable<string> Errors => Host.Messages(LogLevel.Error);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void At_start_it_initialises_the_network_once_and_loads_only_the_interstitial()
    {
        using var l = new Layer();
        Assert.Same(l.Manager, AdManager.Instance);
        Assert.Same(l.Admob, l.Manager.dic_advertiser[Advertiser.Admob]);
        Assert.Equal(1, l.Ads.Initialized);
        // One entry proves that both rewarded formats stay unloaded until their own load method is
        // called.
        Assert.Equal(new[] { (AdFormat.Interstitial, "local-interstitial-0") }, l.Ads.Loads);
        Assert.Equal("local-rewarded-interstitial-0", l.Admob.adrewardedInterstitalUnitId);
        Assert.Contains("Loading the interstitial ad.", l.Infos);
        Assert.Contains("Interstitial ad loaded with response : fake", l.Infos);
        Assert.True(l.Admob.isInterstitialLoader);
        // A request for an advertiser other than Admob gets no report at all, not even Fail.
        l.Manager.ShowRewardVideo(Advertiser.OtherNetwork, l.Result);
        Assert.Empty(l.Results);
        l.Manager.gameObject.SetActive(false);
        EngineObject.Destroy(l.Manager.gameObject);
        l.Host.Step();
        Assert.Null(AdManager.Instance);
    }

    /// <summary>
    /// One row per load method: its name, its format, then the full log messages for start, failure
    /// and success. The messages are compared whole, so their uneven capitals matter.
    /// </summary>
    public static TheoryData<string, AdFormat, string, string, string> Loaders => new()
    {
        { nameof(AdAdmob.LoadInterstitialAd), AdFormat.Interstitial, "Loading the interstitial ad.", "interstitial ad failed to load an ad with error : no fill", "Interstitial ad loaded with response : fake" },
        { nameof(AdAdmob.LoadRewardedAd), AdFormat.Rewarded, "Loading the rewarded ad.", "Rewarded ad failed to load an ad with error : no fill", "Rewarded ad loaded with response : fake" },
        { nameof(AdAdmob.LoadRewardedInterstitialAd), AdFormat.RewardedInterstitial, "Loading the rewardInterstitial ad.", "rewardInterstitial ad failed to load an ad with error : no fill", "rewardInterstitial ad loaded with response : fake" },
    };

    /// <summary>
    /// The retry is bracketed in time: none after 59.5 s, one by 60.5 s. ExpectsError declares the
    /// logged failure, since the assembly is marked to fail on unexpected errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loaders))]
    [ExpectsError("ad failed to load an ad with error : no fill")]
    public void A_failed_load_is_logged_and_tried_again_60_s_later_until_one_loads(string loader, AdFormat format, string loading, string failed, string loaded)
    {
        using var l = new Layer(failLoads: true);
        // Drops the failed start-up load, leaving only the one invoked below to be counted.
        l.Ads.Loads.Clear();
        typeof(AdAdmob).GetMethod(loader)!.Invoke(l.Admob, null);
        Assert.Contains(loading, l.Infos);
        Assert.Contains(failed, l.Errors);
        // Counted per format, because the interstitial that failed at start-up is retried as well
        // and would spoil the rewarded rows. In the interstitial row both failures fall due in the
        // same window, yet only one further load may appear.
        int Loads() => l.Ads.Loads.Count(x => x.format == format);
        Assert.Equal(1, Loads());
        l.Host.RunSeconds(59.5f);
        Assert.Equal(1, Loads());
        // Lets the retry succeed. The 61 s run below then shows that a success ends the retries.
        l.Ads.FailLoads = false;
        l.Host.RunSeconds(1f);
        Assert.Equal(2, Loads());
        Assert.Contains(loaded, l.Infos);
        l.Host.RunSeconds(61f);
        Assert.Equal(2, Loads());
    }

    [Fact]
    public void An_interstitial_reports_success_only_once_it_has_shown_and_loads_again_60_s_later()
    {
        using var l = new Layer();
        l.Manager.ShowInterstitialAds(Advertiser.Admob, l.Result);
        var shown = Assert.Single(l.Ads.Shown);
        Assert.Empty(l.Results);                        // not while it is up
        l.Manager.ShowInterstitialAds(Advertiser.Admob, l.Result);
        Assert.Equal(new[] { AdResultType.Fail }, l.Results);   // the one ad is taken
        // Closing the ad is what reports success to the first caller; the second caller had its
        // Fail at once.
        shown.Shut();
        Assert.Equal(new[] { AdResultType.Fail, AdResultType.Sucess }, l.Results);
        Assert.Contains("Interstitial Ad full screen content closed.", l.Infos);
        // The 60 s to the next load count from the closing, so the list is cleared here and
        // checked at 59.5 s and 60.5 s.
        l.Ads.Loads.Clear();
        l.Host.RunSeconds(59.5f);
        Assert.Empty(l.Ads.Loads);
        l.Host.RunSeconds(1f);
        Assert.Equal(new[] { (AdFormat.Interstitial, "local-interstitial-0") }, l.Ads.Loads);
    }

    [Fact]
    public void A_rewarded_interstitial_reports_half_a_second_after_the_reward_and_reloads_its_own_format()
    {
        using var l = new Layer();
        // Start-up loads no rewarded format. With only this one loaded, ShowRewardVideo has to
        // fall back to it.
        l.Admob.LoadRewardedInterstitialAd();
        l.Ads.Loads.Clear();
        l.Manager.ShowRewardVideo(Advertiser.Admob, l.Result);
        var shown = Assert.Single(l.Ads.Shown);
        Assert.Equal(AdFormat.RewardedInterstitial, shown.Format);
        shown.Watch();
        // Brackets the half-second delay: nothing at 0.45 s, the report by 0.55 s.
        l.Host.RunSeconds(0.45f);
        Assert.Empty(l.Results);
        l.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { AdResultType.Sucess }, l.Results);
        l.Host.RunSeconds(60f);
        Assert.Equal(new[] { (AdFormat.RewardedInterstitial, "local-rewarded-interstitial-0") }, l.Ads.Loads);
        Assert.True(l.Admob.isRewardedInterstitialLoader);
        Assert.True(l.Admob.isInterstitialLoader);      // the interstitial it holds is left alone
    }

    /// <summary>
    /// Both rewarded formats are loaded, so the Rewarded error message and the cleared
    /// isRewardLoader show which one was tried first. The rewarded interstitial must stay loaded
    /// and not be used as a substitute.
    /// </summary>
    [Fact]
    [ExpectsError("Rewarded ad failed to open full screen content")]
    public void A_rewarded_ad_goes_first_and_one_that_cannot_open_reports_Fail_and_reloads()
    {
        using var l = new Layer();
        l.Admob.LoadRewardedAd();
        l.Admob.LoadRewardedInterstitialAd();
        l.Ads.FailShows = true;
        l.Ads.Loads.Clear();
        l.Manager.ShowRewardVideo(Advertiser.Admob, l.Result);
        Assert.Equal(new[] { AdResultType.Fail }, l.Results);
        Assert.Contains("Rewarded ad failed to open full screen content with error : fake failure", l.Errors);
        Assert.False(l.Admob.isRewardLoader);
        Assert.True(l.Admob.isRewardedInterstitialLoader);
        l.Host.RunSeconds(60.1f);
        Assert.Equal(new[] { (AdFormat.Rewarded, "r-unit") }, l.Ads.Loads);

        // A rewarded ad shut before its reward reports nothing, and is loaded again all the same.
        l.Ads.FailShows = false;
        l.Results.Clear();
        l.Ads.Loads.Clear();
        // By now the 60 s reload has replaced the ad that failed to open, so a rewarded ad is
        // there to be shown.
        l.Manager.ShowRewardVideo(Advertiser.Admob, l.Result);
        Assert.Equal(AdFormat.Rewarded, l.Ads.Shown.Last().Format);
        l.Ads.Shown.Last().Shut();
        l.Host.RunSeconds(60.1f);
        Assert.Empty(l.Results);
        Assert.Equal(new[] { (AdFormat.Rewarded, "r-unit") }, l.Ads.Loads);
    }
}
