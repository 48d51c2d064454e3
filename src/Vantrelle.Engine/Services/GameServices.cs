/*
 * Holds one shared instance per platform service in static fields. A getter builds the local
 * implementation while its field is null and keeps it, so later reads share that object and its
 * state. A setter swaps the instance for whoever reads the property next; code that kept the
 * earlier reference goes on using it.
 */
namespace Vantrelle.Engine.Services;

/// <summary>
/// The platform services in use. Each defaults to its local implementation on first use; tests put fakes here.
/// </summary>
public static class GameServices
{
    private static IGameService? gameService;
    private static IAnalytics? analytics;
    private static IStoreReview? storeReview;
    private static IAppUpdate? appUpdate;
    private static IAssetBundleCache? bundles;
    private static IChatPresence? chatPresence;

    public static IGameService GameService
    {
        get => gameService ??= new LocalGameService();
        set => gameService = value;
    }

    public static IAnalytics Analytics
    {
        get => analytics ??= new LocalAnalytics();
        set => analytics = value;
    }

    public static IStoreReview StoreReview
    {
        get => storeReview ??= new LocalStoreReview();
        set => storeReview = value;
    }

    public static IAppUpdate AppUpdate
    {
        get => appUpdate ??= new LocalAppUpdate();
        set => appUpdate = value;
    }

    public static IAssetBundleCache Bundles
    {
        get => bundles ??= new LocalAssetBundleCache();
        set => bundles = value;
    }

    public static IChatPresence ChatPresence
    {
        get => chatPresence ??= new LocalChatPresence();
        set => chatPresence = value;
    }

    /// <summary>
    /// Only forgets the instances. The next read of a property builds a fresh local one, so a
    /// sign-in or a registered leaderboard doesn't carry over.
    /// </summary>
    [Vantrelle.Engine.Core.ResetOnHostStart]
    internal static void Reset()
    {
        gameService = null;
        analytics = null;
        storeReview = null;
        appUpdate = null;
        bundles = null;
        chatPresence = null;
    }
}
