using System.Collections;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of "overlay": keeps its objects for the whole run, then loads the hub after one second.</summary>
public class OverlayScene : Behaviour
{
    /// <summary>Off when the app was launched for one scene: the overlay's objects come without the road to "main".</summary>
    public bool autoLoadMain = true;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        if (autoLoadMain) StartCoroutine(LoadMain());
    }

    private IEnumerator LoadMain()
    {
        HubScene.Preload();   // inside the wait, not after it
        yield return new WaitForSeconds(1f);
        var manager = MANAGER.Existing();
        manager?.SceneDirectLoad("main", false, LoadSceneMode.Single, manager.DownloaderPopupDisable);
    }
}
