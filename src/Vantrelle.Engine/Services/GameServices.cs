namespace Vantrelle.Engine.Services;

/// <summary>
/// The platform services in use. Each defaults to its local implementation on first use; tests put fakes here.
/// </summary>
public static class GameServices
{
    private static IGameService? gameService;
    private static IAnalytics? analytics;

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

    [Vantrelle.Engine.Core.ResetOnHostStart]
    internal static void Reset()
    {
        gameService = null;
        analytics = null;
    }
}
