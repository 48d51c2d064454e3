using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The scene manager's internet wait as the player-data code uses it; without the network overlay (a scene
/// without the scene manager) there is nothing to show and nothing to wait for.
/// </summary>
internal static class NetworkWait
{
    private static OverlayNetworkStatus? overlay;

    [ResetOnHostStart]
    private static void Reset() => overlay = null;

    internal static Task Run() => LazyInstance.Quiet(ref overlay)?.CheckNetworkConnectionTask() ?? Task.CompletedTask;

    internal static void Close() => LazyInstance.Quiet(ref overlay)?.ClosePopup();
}
