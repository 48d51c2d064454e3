using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of the first scene: starts the road to the hub (or, when launched for one scene, straight there).</summary>
public class LogoScene : Behaviour
{
    public bool debugUI;

    protected override void Start()
    {
        var manager = MANAGER.Instance();
        if (manager == null) return;
        string? direct = LaunchOptions.startScene;
        // Asked for the first scene or the overlay itself, the run simply takes the usual road.
        if (!string.IsNullOrEmpty(direct) && direct != gameObject.scene.name && direct != "overlay")
        {
            // Launched for one scene: the overlay's kept objects come without its automatic load of "main".
            ShellScenes.BuildOverlayRoot(autoLoadMain: false);
            manager.SceneDirectLoad(direct, false, LoadSceneMode.Single, manager.DownloaderPopupDisable);
            return;
        }
        // The overlay's menu music decodes on a worker meanwhile; the overlay shows without waiting for it.
        GameBoot.Preload();
        manager.SceneDirectLoad("overlay", true, LoadSceneMode.Single, null);
    }
}
