using System.Collections;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// Every scene change goes through here: the internet wait, then either a faded change (one analytics event,
/// 0.5 s fade out, load by name, fade in) or a direct change of start-up. One change runs at a time: a request
/// for the scene already on its way is dropped, a request for another scene waits as the one pending change
/// and runs as soon as the current scene has loaded. Pointer input is locked from fade-out to fade-in.
/// </summary>
public class MANAGER : Behaviour
{
    public BundleDownloaderCanvas? bundleDownloader;
    public OverlayNetworkStatus? networkStatus;
    public FadeCanvas? overlayFade;
    public GameObject? characterParent;
    public Animator?[] characterAnimator = Array.Empty<Animator?>();
    public string currentSceneName = "";
    public string preSceneName = "main";
    public bool isTestMode;

    private static MANAGER? instance;

    /// <summary>Target of the change under way (from its request until its scene has loaded), or null.</summary>
    private string? changing;
    /// <summary>The one waiting change: how to start it once the current one has loaded.</summary>
    private (string name, Action start)? pending;

    /// <summary>True from the start of a faded change's fade-out to the end of its fade-in.</summary>
    public static bool isPointerLocked { get; private set; }

    [ResetOnHostStart]
    private static void ResetClassState()
    {
        instance = null;
        isPointerLocked = false;
    }

    public static MANAGER? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The scene manager when there is one, without logging when there is none (scene scripts skip their rules then).</summary>
    internal static MANAGER? Existing()
    {
        if (instance != null && instance.IsAlive) return instance;
        instance = FindObjectOfType<MANAGER>();
        return instance;
    }

    /// <summary>True while a change is under way (before its scene has loaded).</summary>
    public bool isChanging => changing != null;

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        preSceneName = "main";
        if (characterParent != null)
        {
            var t = characterParent.transform;
            characterAnimator = new Animator?[t.childCount];
            for (int i = 0; i < t.childCount; i++) characterAnimator[i] = t.GetChild(i).GetComponent<Animator>();
        }
    }

    public void SceneLoad(string name, LoadSceneMode loadSceneMode = LoadSceneMode.Single)
    {
        if (!Admit(name, () => SceneLoad(name, loadSceneMode))) return;
        StartCoroutine(FadedChange(name, loadSceneMode));
    }

    /// <summary>Records the stage index for the run at once, then starts the faded change.</summary>
    public void SceneLoad(string name, int stageIndex, LoadSceneMode loadSceneMode = LoadSceneMode.Single)
    {
        var run = StageGameInfo.Instance();
        if (run != null) run.currentStageIndex = stageIndex;
        SceneLoad(name, loadSceneMode);
    }

    /// <summary>The faded change as a routine, for callers that run it themselves.</summary>
    public IEnumerator SceneLoadCo(string name, LoadSceneMode loadSceneMode = LoadSceneMode.Single)
    {
        if (!Admit(name, () => SceneLoad(name, loadSceneMode))) yield break;
        // The change itself runs on the manager: a caller destroyed with its scene cannot leave it half done.
        yield return StartCoroutine(FadedChange(name, loadSceneMode));
    }

    public void SceneDirectLoad(string name, bool isLoadingView, LoadSceneMode loadSceneMode = LoadSceneMode.Single, Action? callbackComplete = null)
    {
        if (!Admit(name, () => SceneDirectLoad(name, isLoadingView, loadSceneMode, callbackComplete))) return;
        StartCoroutine(DirectChange(name, isLoadingView, loadSceneMode, callbackComplete));
    }

    public IEnumerator SceneDirectLoadCo(string name, bool isLoadingView, LoadSceneMode loadSceneMode = LoadSceneMode.Single, Action? callbackComplete = null)
    {
        if (!Admit(name, () => SceneDirectLoad(name, isLoadingView, loadSceneMode, callbackComplete))) yield break;
        yield return StartCoroutine(DirectChange(name, isLoadingView, loadSceneMode, callbackComplete));
    }

    /// <summary>Lets a request through when no change runs; otherwise drops it or keeps it as the pending change.</summary>
    private bool Admit(string name, Action startLater)
    {
        if (changing == null)
        {
            changing = name;
            return true;
        }
        if (name == changing || pending?.name == name) return false;
        Debug.LogWarning(pending == null
            ? $"Scene change to \"{name}\" asked while the change to \"{changing}\" runs; it follows once \"{changing}\" has loaded."
            : $"Scene change to \"{name}\" asked while the change to \"{changing}\" runs; it replaces the waiting change to \"{pending.Value.name}\".");
        pending = (name, startLater);
        return false;
    }

    private IEnumerator FadedChange(string name, LoadSceneMode mode)
    {
        if (networkStatus != null) yield return networkStatus.CheckNetworkConnection(false);
        GameServices.Analytics.LogEvent(name);
        currentSceneName = name;
        if (name.Contains("main")) preSceneName = name;
        LockPointer(true);
        bool covered = false;
        if (overlayFade != null) overlayFade.Fade(true, () => covered = true);
        else covered = true;
        yield return new WaitUntil(() => covered);
        // The load runs on the manager, so it outlives a caller that belongs to the scene being replaced.
        StartCoroutine(Load(name, mode, () =>
        {
            if (overlayFade != null) overlayFade.Fade(false, () => LockPointer(false));
            else LockPointer(false);
            Finish();
        }));
    }

    /// <summary>While locked the fade cover takes every pointer press, so nothing under it reacts.</summary>
    private void LockPointer(bool locked)
    {
        isPointerLocked = locked;
        if (overlayFade?.canvasGroup != null) overlayFade.canvasGroup.blocksRaycasts = locked;
    }

    private IEnumerator DirectChange(string name, bool isLoadingView, LoadSceneMode mode, Action? callbackComplete)
    {
        if (networkStatus != null) yield return networkStatus.CheckNetworkConnection(false);
        currentSceneName = name;
        if (isLoadingView && bundleDownloader != null)
        {
            yield return bundleDownloader.DownloadVersion();
            if (!isTestMode) yield return bundleDownloader.DownloadAllScene(null);
        }
        StartCoroutine(Load(name, mode, () =>
        {
            Finish();
            callbackComplete?.Invoke();
        }));
    }

    private IEnumerator Load(string name, LoadSceneMode mode, Action onLoaded)
    {
        if (bundleDownloader == null)
        {
            var operation = SceneManager.LoadSceneAsync(name, mode);
            yield return new WaitUntil(() => operation == null || operation.isDone);
            onLoaded();
            yield break;
        }
        yield return isTestMode
            ? bundleDownloader.LocalLoadAssets(name, onLoaded, mode)
            : bundleDownloader.LoadAssets(name, onLoaded, mode);
    }

    /// <summary>The change's scene has loaded: the next waiting change may start.</summary>
    private void Finish()
    {
        changing = null;
        if (pending is not { } next) return;
        pending = null;
        next.start();
    }

    /// <summary>Fades the menu music by the current scene's name (first match wins).</summary>
    public void OpenSceneOverBGM()
    {
        var music = BGMController.Instance();
        if (music == null) return;
        switch (SceneRules.MusicFor(currentSceneName))
        {
            case SceneRules.Music.Up: music.OnGameBGM(); break;
            case SceneRules.Music.Down: music.OffGameBGM(); break;
        }
    }

    /// <summary>Shows or hides the HUD by the current scene's name (first match wins).</summary>
    public void OpenSceneOverPopups(Action? callbackOpenPopup, Action? callbackClosePopup)
    {
        var hud = CameraCanvasUI.Instance();
        if (hud == null) return;
        switch (SceneRules.HudFor(currentSceneName))
        {
            case SceneRules.Hud.OpenWithHubButtons:
                hud.ActiveMainBtns();
                hud.Open(GameCamera.Instance()?.camera, callbackOpenPopup, callbackClosePopup);
                break;
            case SceneRules.Hud.Closed: hud.Close(); break;
            case SceneRules.Hud.StageButtons: hud.ActiveStageBtns(); break;
        }
    }

    public void DownloaderPopupDisable() => bundleDownloader?.PopupDisable();
}
