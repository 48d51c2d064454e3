using System.Collections;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The overlay that asks the player to connect and waits until the device reports internet.</summary>
public class OverlayNetworkStatus : Behaviour
{
    private static OverlayNetworkStatus? instance;

    public GameObject? networkPopup;
    public GameObject? loadingPopup;
    public CanvasGroup? canvasGroup;
    public Vector3 preScale = Vector3.One;

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static OverlayNetworkStatus? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake()
    {
        instance = this;
        // The rest scale is taken once here: taken at every opening it would shrink for good when a
        // second opening caught the first one's pop-in halfway.
        var restContents = networkPopup?.transform.Find("Contents");
        if (restContents != null) preScale = restContents.localScale;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
    }

    private static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    public bool isOpen() => canvasGroup != null && canvasGroup.alpha != 0f;

    /// <summary>The internet wait of scene changes: checks at once, then every 3 s of scaled time.</summary>
    public IEnumerator CheckNetworkConnection(bool isLoadingView)
    {
        networkPopup?.SetActive(true);
        if (networkPopup != null) OpenPopupAnimation(networkPopup.transform, null);
        while (true)
        {
            if (Online)
            {
                if (isLoadingView) CloseTask();
                else ClosePopup();
                yield break;
            }
            yield return new WaitForSeconds(3f);
        }
    }

    /// <summary>The same wait polling every 0.1 s; it leaves the overlay for the caller to close.</summary>
    public IEnumerator CheckNetworkConnectionTaskCo()
    {
        networkPopup?.SetActive(true);
        if (networkPopup != null) OpenPopupAnimation(networkPopup.transform, null);
        while (!Online) yield return new WaitForSeconds(0.1f);
        CloseTask();
    }

    /// <summary>The same wait as a task, checking every 33 ms of the frame loop.</summary>
    public async Task CheckNetworkConnectionTask()
    {
        networkPopup?.SetActive(true);
        if (networkPopup != null) OpenPopupAnimation(networkPopup.transform, null);
        while (!Online) await EngineTask.Delay(0.033f);
        CloseTask();
    }

    public void ClosePopup()
    {
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
        CloseTask();
    }

    public void CloseTask()
    {
        if (networkPopup == null) return;
        networkPopup.transform.localScale = preScale;
        networkPopup.SetActive(false);
    }

    public void OpenPopupAnimation(Transform popupTransform, Action? closeBtnCallback)
    {
        if (isOpen() && canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
        var contents = popupTransform.Find("Contents");
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.blocksRaycasts = true;
        }
        if (contents == null) return;
        contents.DOKill();
        contents.localScale = Vector3.Zero;
        contents.DOScale(preScale, 0.2f);
    }
}
