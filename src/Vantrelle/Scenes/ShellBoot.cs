using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Registers the game's scenes. A run asked to start at one scene (--scene X) still starts in the first scene,
/// which builds the kept objects and then goes straight to X.
/// </summary>
public static class ShellBoot
{
    /// <summary>Headless runs (CI, the stage harness) count as online, so the road never waits on a machine without network.</summary>
    private sealed class AlwaysReachable : IReachability
    {
        public NetworkReachability GetReachability() => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public static void Register()
    {
        if (LaunchOptions.headless) Application.reachability = new AlwaysReachable();
        ShellScenes.Register();
        string? start = LaunchOptions.startScene;
        if (!string.IsNullOrEmpty(start) && start != ShellScenes.First && SceneManager.IsRegistered(start) && !SceneManager.hasPendingLoad)
            SceneManager.LoadScene(ShellScenes.First);
    }
}
