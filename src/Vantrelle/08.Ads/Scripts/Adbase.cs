using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>An advertiser of the second ad layer: one ad network's rewarded and interstitial ads.</summary>
public abstract class Adbase : Behaviour
{
    public bool isBannerUse = true;
    public bool isInterstitialUse = true;
    public bool isRewardUse = true;
    public Action<AdResultType>? OnRewardResult;
    public Advertiser advertiser;

    public Advertiser Type => advertiser;

    public abstract void OnInitialize();

    public abstract void ShowRewardVideo(Action<AdResultType>? result);

    public abstract void ShowInterstitial(Action<AdResultType>? result);
}
