using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>An interstitial ad unit: loads once at the scheduler's start and shows at most one ad per run of the app.</summary>
public class AdmobInterstitialUnit : Behaviour
{
    public string unitID = "";
    public bool isRewardLoader
    {
        get => holder.isLoaded;
        set => holder.isLoaded = value;
    }
    public string loadUnitID = "";

    private readonly AdHolder holder = new();

    public IAd? InterstitialAd => holder.ad;

    public bool CanShow() => holder.CanShow();

    public void OnInitialize()
    {
        loadUnitID = unitID;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => holder.Load(this, AdFormat.Interstitial, loadUnitID);

    public void ShowInterstitialAd()
    {
        if (!CanShow()) return;
        isRewardLoader = false;
        holder.ad!.Show(null);
    }
}
