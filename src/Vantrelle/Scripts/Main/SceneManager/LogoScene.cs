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
        if (!string.IsNullOrEmpty(direct) && direct != gameObject.scene.name)
        {
            // Launched for one scene: the overlay's kept objects come without its automatic load of "main".
            ShellScenes.BuildOverlayRoot(autoLoadMain: false);
            manager.SceneDirectLoad(direct, false, LoadSceneMode.Single, manager.DownloaderPopupDisable);
            return;
        }
        manager.SceneDirectLoad("overlay", true, LoadSceneMode.Single, null);
    }
}
