using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.Tweening;

namespace Vantrelle;

/// <summary>
/// The second ad layer's advertiser on the ads network: rewarded, rewarded-interstitial and interstitial ads,
/// each loaded again 60 s after a failed load or a show. A show reports its result only once the ad has shown:
/// a rewarded kind half a second after the reward, an interstitial when the player shuts it, and Fail when the
/// ad could not open.
/// </summary>
public class AdAdmob : Adbase
{
    public const float RetrySeconds = 60f;
    public const float RewardDelay = 0.5f;

    public IAd? rewardedAd;
    public IAd? rewardedInterstitialAd;
    public IAd? interstitialAd;
    public bool isRewardLoader;
    public bool isRewardedInterstitialLoader;
    public bool isInterstitialLoader;
    public List<string> adRewardUnitIdList = new();
    public string adrewardedInterstitalUnitId = "";
    public string adInterstitialUnitId = "";

    /// <summary>The ad-unit ids OnInitialize sets: deployment settings, shared with the ad scheduler's units.</summary>
    private static string RewardedInterstitialUnitId => AdSettings.RewardedInterstitialUnits[0];
    private static string InterstitialUnitId => AdSettings.InterstitialUnits[0];

    public override void OnInitialize()
    {
        AdServices.Network.Initialize(() => { });
        adrewardedInterstitalUnitId = RewardedInterstitialUnitId;
        adInterstitialUnitId = InterstitialUnitId;
        LoadInterstitialAd();
    }

    public void LoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
        Debug.Log("Loading the interstitial ad.");
        AdServices.Network.Load(AdFormat.Interstitial, adInterstitialUnitId, (ad, error) =>
        {
            if (!Keep(ad)) return;
            if (ad == null || error != null)
            {
                isInterstitialLoader = false;
                Debug.LogError("interstitial ad failed to load an ad with error : " + (error ?? "no ad"));
                Reload(nameof(LoadInterstitialAd));
                return;
            }
            Debug.Log("Interstitial ad loaded with response : " + ad.ResponseInfo);
            interstitialAd = ad;
            isInterstitialLoader = true;
        });
    }

    public void LoadRewardedAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        Debug.Log("Loading the rewarded ad.");
        string unit = adRewardUnitIdList.Count > 0 ? adRewardUnitIdList[0] : "";
        AdServices.Network.Load(AdFormat.Rewarded, unit, (ad, error) =>
        {
            if (!Keep(ad)) return;
            if (ad == null || error != null)
            {
                isRewardLoader = false;
                Debug.LogError("Rewarded ad failed to load an ad with error : " + (error ?? "no ad"));
                Reload(nameof(LoadRewardedAd));
                return;
            }
            Debug.Log("Rewarded ad loaded with response : " + ad.ResponseInfo);
            rewardedAd = ad;
            isRewardLoader = true;
        });
    }

    public void LoadRewardedInterstitialAd()
    {
        rewardedInterstitialAd?.Destroy();
        rewardedInterstitialAd = null;
        Debug.Log("Loading the rewardInterstitial ad.");
        AdServices.Network.Load(AdFormat.RewardedInterstitial, adrewardedInterstitalUnitId, (ad, error) =>
        {
            if (!Keep(ad)) return;
            if (ad == null || error != null)
            {
                isRewardedInterstitialLoader = false;
                Debug.LogError("rewardInterstitial ad failed to load an ad with error : " + (error ?? "no ad"));
                Reload(nameof(LoadRewardedInterstitialAd));
                return;
            }
            Debug.Log("rewardInterstitial ad loaded with response : " + ad.ResponseInfo);
            rewardedInterstitialAd = ad;
            isRewardedInterstitialLoader = true;
        });
    }

    /// <summary>An answer that comes after this advertiser is gone is dropped with its ad.</summary>
    private bool Keep(IAd? ad)
    {
        if (IsAlive) return true;
        ad?.Destroy();
        return false;
    }

    /// <summary>One reload of a format 60 s from now; a later call moves it rather than adding a second.</summary>
    private void Reload(string loader)
    {
        CancelInvoke(loader);
        Invoke(loader, RetrySeconds);
    }

    public override void ShowRewardVideo(Action<AdResultType>? result) => ShowRewardedAdAndRewardedInterstitialAd(result);

    public void ShowRewardedAdAndRewardedInterstitialAd(Action<AdResultType>? result)
    {
        if (rewardedAd != null && rewardedAd.CanShowAd() && isRewardLoader)
        {
            isRewardLoader = false;
            ShowRewarded(rewardedAd, nameof(LoadRewardedAd), "Rewarded", result);
        }
        else if (rewardedInterstitialAd != null && rewardedInterstitialAd.CanShowAd() && isRewardedInterstitialLoader)
        {
            isRewardedInterstitialLoader = false;
            ShowRewarded(rewardedInterstitialAd, nameof(LoadRewardedInterstitialAd), "Interstitial", result);
        }
        else result?.Invoke(AdResultType.Fail);
    }

    /// <summary>Shows a rewarded kind; whatever way the show ends, the same format is loaded again 60 s later.</summary>
    private void ShowRewarded(IAd ad, string loader, string logName, Action<AdResultType>? result)
    {
        var show = new ShowEnd(this, loader, result);
        ad.FailedToOpen += error =>
        {
            Debug.LogError(logName + " ad failed to open full screen content with error : " + error);
            show.End(AdResultType.Fail, 0f);
        };
        ad.Closed += () =>
        {
            Debug.Log(logName + " Ad full screen content closed.");
            show.End(null, 0f);
        };
        ad.Show(() => show.End(AdResultType.Sucess, RewardDelay));
    }

    public override void ShowInterstitial(Action<AdResultType>? result)
    {
        var ad = interstitialAd;
        if (ad == null || !ad.CanShowAd() || !isInterstitialLoader)
        {
            result?.Invoke(AdResultType.Fail);
            return;
        }
        isInterstitialLoader = false;
        var show = new ShowEnd(this, nameof(LoadInterstitialAd), result);
        ad.FailedToOpen += error =>
        {
            Debug.LogError("Interstitial ad failed to open full screen content with error : " + error);
            show.End(AdResultType.Fail, 0f);
        };
        ad.Closed += () =>
        {
            Debug.Log("Interstitial Ad full screen content closed.");
            show.End(AdResultType.Sucess, 0f);
        };
        ad.Show(null);
    }

    /// <summary>
    /// The end of one show: the first outcome is reported (a reward wins over the close that follows it), and
    /// the format's reload is scheduled once.
    /// </summary>
    private sealed class ShowEnd(AdAdmob owner, string loader, Action<AdResultType>? result)
    {
        private bool reported;
        private bool reloaded;

        public void End(AdResultType? outcome, float delay)
        {
            if (!reloaded && owner.IsAlive)
            {
                reloaded = true;
                owner.Reload(loader);
            }
            if (outcome is not { } value || reported) return;
            reported = true;
            if (delay <= 0f) result?.Invoke(value);
            else DOTween.Sequence().AppendInterval(delay).AppendCallback(() => result?.Invoke(value));
        }
    }
}
