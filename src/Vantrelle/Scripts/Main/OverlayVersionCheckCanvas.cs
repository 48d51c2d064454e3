using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The overlay that hosts the update popup ("VersionPopup") of the version check.</summary>
public class OverlayVersionCheckCanvas : Behaviour
{
    private static OverlayVersionCheckCanvas? instance;

    public CanvasGroup? canvasGroup;
    public GameObject? popupParent;
    public List<GameObject> popups = new();
    public GameObject? activePopup;
    public string prePopupName = "";

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static OverlayVersionCheckCanvas? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake()
    {
        instance = this;
        canvasGroup ??= GetComponent<CanvasGroup>();
        Hide();
        popups.Clear();
        if (popupParent != null)
            foreach (Transform child in popupParent.transform) popups.Add(child.gameObject);
    }

    private void Hide() => ShellUi.Show(canvasGroup, false);

    public bool isOpen() => canvasGroup != null && canvasGroup.alpha != 0f;

    public void SetActiveObjects(string popupName)
    {
        foreach (var popup in popups) popup.SetActive(false);
        var match = popups.FirstOrDefault(p => p.name == popupName);
        if (match != null) activePopup = match;
        prePopupName = popupName;
        activePopup?.SetActive(true);
    }

    public void SetActivePopup(string popupName, Action? closeBtnCallback)
    {
        SetActiveObjects(popupName);
        if (activePopup != null) OpenPopupAnimation("normal", activePopup.transform, closeBtnCallback);
    }

    public void OpenPopupAnimation(string type, Transform popupTransform, Action? closeBtnCallback)
    {
        if (isOpen()) Hide();
        var contents = popupTransform.Find("Contents");
        var close = contents?.Find("Close")?.GetComponent<Button>();
        if (contents == null || close == null)
        {
            Debug.LogError($"OverlayVersionCheckCanvas: popup \"{popupTransform.name}\" needs a \"Contents\" child holding a \"Close\" button.");
            return;
        }
        close.onClick.RemoveAllListeners();
        if (type != "normal") return;
        close.onClick.AddListener(() =>
        {
            contents.DOKill();
            Jukebox.PlayOneShot("drum");
            contents.DOScale(0f, 0.2f).OnComplete(() =>
            {
                closeBtnCallback?.Invoke();
                contents.localScale = new System.Numerics.Vector3(0.75f, 0.75f, 0.75f);
            });
        });
        ShellUi.Show(canvasGroup, true);
    }

    public void ClosePopup(Action? callback)
    {
        activePopup?.SetActive(false);
        Hide();
        callback?.Invoke();
    }
}
