namespace Vantrelle.Engine.Services;

/// <summary>The three ad formats of the ads network.</summary>
public enum AdFormat
{
    Rewarded,
    RewardedInterstitial,
    Interstitial,
}
