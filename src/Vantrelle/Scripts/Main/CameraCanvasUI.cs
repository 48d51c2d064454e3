using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The HUD of the hub: its buttons and the visibility rules the scene manager applies. The popups it opens
/// (settings, stage select) hang off it as they are built.
/// </summary>
public class CameraCanvasUI : Behaviour
{
    private static CameraCanvasUI? instance;

    public GameObject? mainBtns;
    public Button? settingButton;
    public Button? tutorialButton;
    public Button? rankButton;
    /// <summary>Stage scenes copy this into their autoplay flags.</summary>
    public bool isTest;
    public Action? callbackOpenPopup;
    public Action? callbackClosePopup;
    public CanvasGroup? canvasGroup;
    public Action? actEvent;

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    /// <summary>The HUD when there is one; logs nothing when there is none.</summary>
    public static CameraCanvasUI? Instance() => LazyInstance.Quiet(ref instance);

    protected override void Awake()
    {
        instance = this;
        canvasGroup ??= GetComponent<CanvasGroup>();
        rankButton?.onClick.AddListener(OnRank);
        tutorialButton?.onClick.AddListener(() =>
        {
            var manager = MANAGER.Instance();
            manager?.StartCoroutine(manager.SceneLoadCo("tutorial"));
        });
    }

    private static void OnRank()
    {
        if (GameServices.GameService.IsAuthenticated) GameDataManager.cloudData.GetLeaderboard();
        else GameDataManager.cloudData.CheckAutoLogin();
    }

    public void ActiveMainBtns() => mainBtns?.SetActive(true);

    public void ActiveStageBtns() => mainBtns?.SetActive(false);

    public bool isOpen => canvasGroup != null && canvasGroup.alpha != 0f;

    public void Open(Camera? camera, Action? callbackOpenPopup, Action? callbackClosePopup)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && camera != null) canvas.worldCamera = camera;
        this.callbackOpenPopup = callbackOpenPopup;
        this.callbackClosePopup = callbackClosePopup;
        ShellUi.Show(canvasGroup, true);
    }

    public void Close() => ShellUi.Show(canvasGroup, false);
}
