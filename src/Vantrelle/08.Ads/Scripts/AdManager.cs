using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The second ad layer's registry of advertisers by network. No scene places it; where one does, it initialises
/// its advertisers when it starts.
/// </summary>
public class AdManager : Behaviour
{
    public static AdManager? Instance { get; private set; }

    public Dictionary<Advertiser, Adbase> dic_advertiser = new();

    [ResetOnHostStart]
    private static void ResetClassState() => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        foreach (var ad in FindObjectsOfType<Adbase>())
            dic_advertiser.TryAdd(ad.advertiser, ad);
    }

    protected override void Start() => OnInitialize();

    public void OnInitialize()
    {
        foreach (var ad in dic_advertiser.Values) ad.OnInitialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowRewardVideo(Advertiser advertiser, Action<AdResultType>? result)
    {
        if (dic_advertiser.TryGetValue(advertiser, out var ad)) ad.ShowRewardVideo(result);
    }

    public void ShowInterstitialAds(Advertiser advertiser, Action<AdResultType>? result)
    {
        if (dic_advertiser.TryGetValue(advertiser, out var ad)) ad.ShowInterstitial(result);
    }
}
