using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Registers the game's scenes. A run asked to start at one scene (--scene X) still starts in the first scene,
/// which builds the kept objects and then goes straight to X.
/// </summary>
public static class ShellBoot
{
    public static void Register()
    {
        ShellScenes.Register();
        string? start = LaunchOptions.startScene;
        if (!string.IsNullOrEmpty(start) && start != ShellScenes.First && SceneManager.IsRegistered(start) && !SceneManager.hasPendingLoad)
            SceneManager.LoadScene(0);
    }
}
