using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The HUD of the hub: its buttons (settings, tutorial, leaderboards), the stage select, and the visibility
/// rules the scene manager applies.
/// </summary>
public class CameraCanvasUI : Behaviour
{
    private static CameraCanvasUI? instance;

    public GameObject? mainBtns;
    public Button? settingButton;
    public Button? tutorialButton;
    public Button? rankButton;
    public StagePopup? stagePopup;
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
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
        ActiveMainBtns();
    }

    /// <summary>Each enable wires the three buttons afresh, so their actions never pile up.</summary>
    protected override void OnEnable() => WireButtons();

    /// <summary>Again at the start, for buttons a builder set after the HUD woke.</summary>
    protected override void Start() => WireButtons();

    private void WireButtons()
    {
        Wire(tutorialButton, () =>
        {
            var manager = MANAGER.Instance();
            manager?.StartCoroutine(manager.SceneLoadCo("tutorial"));
        });
        Wire(rankButton, OnRank);
        Wire(settingButton, () =>
        {
            callbackOpenPopup?.Invoke();
            CameraCanvasPopup.Instance()?.SetActivePopup("SettingPopup", callbackClosePopup);
        });
    }

    private static void Wire(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>Signed out: starts the sign-in; the board shows only when signed in at the moment of the tap.</summary>
    private static void OnRank()
    {
        if (!GameServices.GameService.IsAuthenticated) GameDataManager.cloudData.CheckAutoLogin();
        GameDataManager.cloudData.GetLeaderboard();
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

    public void Close()
    {
        ShellUi.Show(canvasGroup, false);
        CameraCanvasPopup.Existing()?.ClosePopup(null);
        OverlayCanvasPopup.Existing()?.ClosePopup(null);
    }

    public void ActiveCanvasGroup(bool isActive) => ShellUi.Show(canvasGroup, isActive);

    public void DontClickCanvasGroup(bool isActive)
    {
        if (canvasGroup != null) canvasGroup.blocksRaycasts = isActive;
    }

    public void DisableBtns(bool isClick)
    {
        if (canvasGroup != null) canvasGroup.blocksRaycasts = isClick;
    }
}
