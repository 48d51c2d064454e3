namespace Vantrelle.Engine.Services;

/// <summary>The three ad formats of the ads network.</summary>
public enum AdFormat
{
    Rewarded,
    RewardedInterstitial,
    Interstitial,
}

/// <summary>One loaded ad. Its events are raised on the main loop.</summary>
public interface IAd
{
    AdFormat Format { get; }
    string UnitId { get; }
    /// <summary>What the network said about the load, for the log.</summary>
    string ResponseInfo { get; }
    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();
    /// <summary>Shows the ad full screen; <paramref name="onEarnedReward"/> runs when a rewarded kind has been watched.</summary>
    void Show(Action? onEarnedReward);
    void Destroy();
    /// <summary>The ad could not open full screen (with the error's text).</summary>
    event Action<string>? FailedToOpen;
    /// <summary>The player has shut the ad.</summary>
    event Action? Closed;
}

/// <summary>The ads network: initialise, then load ads by unit id. Answers arrive on the main loop.</summary>
public interface IAdNetwork
{
    void Initialize(Action onComplete);
    /// <summary>Loads one ad; the answer is the ad, or no ad and the error's text.</summary>
    void Load(AdFormat format, string unitId, Action<IAd?, string?> onLoaded);
}

/// <summary>The ads network in use: the local one unless a test puts a fake here.</summary>
public static class AdServices
{
    private static IAdNetwork? network;

    public static IAdNetwork Network
    {
        get => network ??= new LocalAdNetwork();
        set => network = value;
    }

    [Vantrelle.Engine.Core.ResetOnHostStart]
    internal static void Reset() => network = null;
}
