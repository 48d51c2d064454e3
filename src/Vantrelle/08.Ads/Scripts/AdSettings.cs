namespace Vantrelle;

/// <summary>
/// The ad-unit ids the scheduler's units use: deployment settings read from the environment
/// (VANTRELLE_AD_REWARDED, VANTRELLE_AD_REWARDED_INTERSTITIAL, VANTRELLE_AD_INTERSTITIAL; each may list several
/// ids separated by commas), with local ids when unset.
/// </summary>
public static class AdSettings
{
    public static string[] RewardedUnits => Read("VANTRELLE_AD_REWARDED", "local-rewarded-0");
    public static string[] RewardedInterstitialUnits => Read("VANTRELLE_AD_REWARDED_INTERSTITIAL", "local-rewarded-interstitial-0");
    public static string[] InterstitialUnits => Read("VANTRELLE_AD_INTERSTITIAL", "local-interstitial-0");

    private static string[] Read(string name, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        var ids = (value ?? fallback).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return ids.Length > 0 ? ids : new[] { fallback };
    }
}
