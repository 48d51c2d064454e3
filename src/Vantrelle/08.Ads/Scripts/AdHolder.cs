using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The loading rules every ad unit shares: one held ad, destroyed before the next load; a failed load is logged
/// and retried 60 s later by the unit's "LoadRewardedAd".
/// </summary>
internal sealed class AdHolder
{
    public const float RetrySeconds = 60f;

    public IAd? ad;
    public bool isLoaded;

    public void Load(Behaviour owner, AdFormat format, string unitId)
    {
        ad?.Destroy();
        ad = null;
        // the interstitial keeps the rewarded kinds' log lines under its own name, so the log says which ad it was
        bool interstitial = format == AdFormat.Interstitial;
        Debug.Log(interstitial ? "Loading the interstitial ad." : "Loading the rewarded ad.");
        AdServices.Network.Load(format, unitId, (loaded, error) =>
        {
            if (!owner.IsAlive)
            {
                loaded?.Destroy();
                return;
            }
            if (loaded == null || error != null)
            {
                isLoaded = false;
                owner.Invoke("LoadRewardedAd", RetrySeconds);
                Debug.LogError((interstitial ? "Interstitial" : "Rewarded") + " ad failed to load an ad with error : " + (error ?? "no ad"));
                return;
            }
            Debug.Log((interstitial ? "Interstitial" : "Rewarded") + " ad loaded with response : " + loaded.ResponseInfo);
            ad = loaded;
            isLoaded = true;
        });
    }

    public bool CanShow() => ad != null && ad.CanShowAd() && isLoaded;
}
