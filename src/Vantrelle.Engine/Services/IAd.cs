namespace Vantrelle.Engine.Services;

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
