using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>A rewarded-interstitial ad unit: 5 minutes of cooldown after each show.</summary>
public class AdmobRewardInterstitialUnit : AdmobBase
{
    public static readonly TimeSpan CooldownInterval = TimeSpan.FromMinutes(5);

    public IAd? rewardedInterstitialAd => holder.ad;

    protected override AdFormat Format => AdFormat.RewardedInterstitial;

    public override TimeSpan Interval => CooldownInterval;
}
