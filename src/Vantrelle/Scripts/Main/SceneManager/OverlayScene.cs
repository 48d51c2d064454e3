using System.Collections;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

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
        // The hub's pictures load inside the wait, not after it, and not before the overlay's first frame is shown.
        // They decode on workers while the overlay keeps drawing; only their textures are made here, once decoded
        // (or when the wait is over, whatever is left then is read here).
        float started = Time.time;
        yield return null;
        var decoded = HubScene.Prefetch();
        while (!decoded.IsCompleted && Time.time - started < 1f) yield return null;
        var loadedBefore = RenderResources.LoadedSprites().ToHashSet();
        HubScene.Preload();
        // The rest of the wait readies the hub's sprites and puts their pictures on the GPU, a few a frame, so its
        // first frame only draws: the town's first, then the rest loaded so far (its HUD's, the hidden popups').
        var loaded = RenderResources.LoadedSprites();
        RenderSystem.current?.PrepareAhead(loaded.Where(s => !loadedBefore.Contains(s)).Concat(loaded.Where(loadedBefore.Contains)));
        yield return new WaitForSeconds(Math.Max(0f, 1f - (Time.time - started)));
        var manager = MANAGER.Existing();
        manager?.SceneDirectLoad("main", false, LoadSceneMode.Single, manager.DownloaderPopupDisable);
    }
}
