using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>A rewarded ad unit: 15 minutes of cooldown after each show.</summary>
public class AdmobRewardUnit : AdmobBase
{
    public static readonly TimeSpan CooldownInterval = TimeSpan.FromMinutes(15);

    public IAd? rewardedAd => holder.ad;

    protected override AdFormat Format => AdFormat.Rewarded;

    public override TimeSpan Interval => CooldownInterval;
}
