using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.Tweening;

namespace Vantrelle;

/// <summary>
/// A rewarded-kind ad unit: it loads when its cooldown slot comes due, shows when asked, and reports the reward
/// half a second after the network reports it.
/// </summary>
public abstract class AdmobBase : Behaviour
{
    public const float RewardDelay = 0.5f;

    public string unitID = "";
    public bool isRewardLoader
    {
        get => holder.isLoaded;
        set => holder.isLoaded = value;
    }
    public bool isRewardThread;
    public TimeSpan span;
    public string loadUnitID = "";

    private protected readonly AdHolder holder = new();

    /// <summary>The format this unit loads.</summary>
    protected abstract AdFormat Format { get; }

    /// <summary>The cooldown between two shows of this unit.</summary>
    public abstract TimeSpan Interval { get; }

    public virtual bool CanShow() => holder.CanShow();

    public virtual void OnInitialize()
    {
        loadUnitID = unitID;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => holder.Load(this, Format, loadUnitID);

    public virtual void ShowRewardedAd(Action<AdResultType>? result)
    {
        if (!CanShow()) return;
        isRewardLoader = false;
        var ad = holder.ad!;
        ad.Show(() =>
        {
            DOTween.Sequence().AppendInterval(RewardDelay).AppendCallback(() => result?.Invoke(AdResultType.Sucess));
            Debug.Log("Rewarded Ad full screen content closed.");
            ad.FailedToOpen += error => Debug.LogError("Rewarded ad failed to open full screen content with error : " + error);
        });
    }
}
