using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The overlay popup canvas: the dead, pause and tutorial-end popups of play, and the stage popup.</summary>
public class OverlayCanvasPopup : PopupCanvas
{
    private static OverlayCanvasPopup? instance;

    /// <summary>Popups that close by themselves, so they need no "Close".</summary>
    private static readonly string[] closeExempt = { "TutorialEndPopup" };

    public bool isOver;
    public Action? _closeBtnCallback;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static OverlayCanvasPopup? Instance() => LazyInstance.Get(ref instance);

    internal static OverlayCanvasPopup? Existing() => LazyInstance.Quiet(ref instance);

    /// <summary>The same quiet look-up, for the stage minigame (none in the editor).</summary>
    internal static OverlayCanvasPopup? Find() => Existing();

    protected override bool HideClearsInteractable => false;

    protected override string TypeWithoutClose(string type) => type;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        ReportPopupsWithoutClose();
    }

    /// <summary>A popup here without "Contents/Close" could never be closed by the player: say so when built.</summary>
    private void ReportPopupsWithoutClose()
    {
        foreach (var popup in popups)
        {
            if (closeExempt.Contains(popup.name)) continue;
            if (popup.transform.Find("Contents/Close")?.GetComponent<Button>() == null)
                Debug.LogError($"OverlayCanvasPopup: popup \"{popup.name}\" has no \"Contents/Close\" button; the player could not close it.");
        }
    }

    public void SetDeadPopup(int deadCount, Action? restartBtnCallback)
    {
        Time.timeScale = 1f;
        SetActiveObjects("DeadPopup");
        activePopup?.GetComponent<DeadPopup>()?.SetPopup(deadCount);
        if (activePopup != null) OpenPopupAnimation("normal", activePopup.transform, restartBtnCallback);
    }

    public void SetActivePausePopup(bool isTutorial, Action? closeBtnCallback)
    {
        SetActiveObjects("PausePopup");
        activePopup?.GetComponent<PausePopup>()?.Open(isTutorial);
        if (activePopup != null) OpenPopupAnimation("normal", activePopup.transform, closeBtnCallback);
    }

    public void SetActiveMissionPopup(bool isOver, Action? closeBtnCallback, int stageIndex)
    {
        if (isOver)
        {
            prePopupName = "StagePopup";
            activePopup = popups.FirstOrDefault(p => p.name == "StagePopup") ?? activePopup;
            activePopup?.SetActive(true);
        }
        else SetActiveObjects("StagePopup");
        this.isOver = isOver;
        activePopup?.GetComponent<StagePopup>()?.OpenMission(stageIndex);
        _closeBtnCallback = closeBtnCallback;
        if (activePopup != null) OpenPopupAnimation("normal", activePopup.transform, closeBtnCallback);
    }

    public void SetActiveStagePopup(bool isNotAni, Action? closeBtnCallback)
    {
        SetActiveObjects("StagePopup");
        activePopup?.GetComponent<StagePopup>()?.OpenStage();
        if (!isNotAni && activePopup != null) OpenPopupAnimation("normal", activePopup.transform, closeBtnCallback);
    }

    public void SetActiveOverPopup(string popupName, Action? closeBtnCallback)
    {
        prePopupName = popupName;
        if (activePopup == null) return;
        activePopup.SetActive(true);
        OpenPopupAnimation("normal", activePopup.transform, closeBtnCallback);
    }

    /// <summary>The canvas closes first, so the caller's action may open the next overlay popup.</summary>
    protected override void AfterClose(Transform contents, Action? closeBtnCallback)
    {
        SetRest(contents);
        ClosePopup(null);
        closeBtnCallback?.Invoke();
    }

    /// <summary>An overlay notice leaves by itself after two seconds; its popup object stays active.</summary>
    protected override void OnNoticeArrived(Transform contents, RectTransform? rect, Action? closeBtnCallback)
    {
        var home = new Vector2(prePos.X, prePos.Y);
        var leave = DOTween.Sequence().AppendInterval(NoticeStay).Append(MoveTo(contents, rect, new Vector2(prePos.X, 500f), SlideTime));
        if (canvasGroup != null) leave.Join(canvasGroup.DOFade(0f, SlideTime));
        leave.AppendCallback(() => SetAnchored(contents, rect, home));
    }

    public override void ClosePopup(Action? callback)
    {
        _closeBtnCallback = null;
        if (activePopup != null) activePopup.SetActive(false);
        HideCanvas();
        callback?.Invoke();
        isOver = false;
    }

    /// <summary>Runs the kept close action once, then hides every popup and the canvas.</summary>
    public void CloseAllPopup(Action? callback)
    {
        var kept = _closeBtnCallback;
        _closeBtnCallback = null;
        kept?.Invoke();
        if (activePopup != null) activePopup.SetActive(false);
        foreach (var popup in popups) popup.SetActive(false);
        HideCanvas();
        isOver = false;
        callback?.Invoke();
    }
}
