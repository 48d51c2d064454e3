/*
 * Adapts the shared opening of PopupCanvas to a canvas whose popups stop touches from the moment
 * they show. A caller enters through one of the SetActive methods, which selects a popup by name
 * and passes it to OpenPopupAnimation; the base class then calls the hooks here in turn. A normal
 * popup waits for its Close button, while a notice leaves through a timed sequence.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The top popup canvas: the review question and a notice that slides in and out.</summary>
public class OverlayOverCanvasPopup : PopupCanvas
{
    private static OverlayOverCanvasPopup? instance;

    public Button? closeButton;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static OverlayOverCanvasPopup? Instance() => LazyInstance.Get(ref instance);

    internal static OverlayOverCanvasPopup? Existing() => LazyInstance.Quiet(ref instance);

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnOpening(Button? close) => closeButton = close;

    protected override void PrepareContents(Transform contents) => contents.gameObject.SetActive(true);

    protected override void OnNormalShown() => SetTouchable(true);

    /// <summary>
    /// SetTouchable has already run in OnNormalShown, so interactable needs no second setting once
    /// the growth ends.
    /// </summary>
    protected override void OnNormalGrown()
    {
        if (canvasGroup != null) canvasGroup.blocksRaycasts = true;
    }

    protected override void OnNoticeShown()
    {
        if (canvasGroup != null) canvasGroup.blocksRaycasts = true;
    }

    /// <summary>The top notice fades and rises away after two seconds, then runs the caller's action and closes.</summary>
    protected override void OnNoticeArrived(Transform contents, RectTransform? rect, Action? closeBtnCallback)
    {
        var home = new Vector2(prePos.X, prePos.Y);
        // The wait is counted from arrival: 2 s of stay and 0.5 s of leaving, so the notice is
        // gone after 2.5 s.
        var leave = DOTween.Sequence().AppendInterval(NoticeStay);
        if (canvasGroup != null) leave.Append(canvasGroup.DOFade(0f, SlideTime));
        leave.Join(MoveTo(contents, rect, new Vector2(prePos.X, 1000f), SlideTime).OnComplete(() =>
        {
            // The next opening measures the contents' position as its home, so it must be put back
            // from 1000 before the canvas closes.
            SetAnchored(contents, rect, home);
            closeBtnCallback?.Invoke();
            ClosePopup(null);
        }));
    }

    public void SetActiveReviewPopup(string contents, Action? closeBtnCallback, Action? okBtnCallback)
    {
        SetActiveObjects("ReviewCheckPopup");
        activePopup?.GetComponent<ReviewPopup>()?.Open(contents, okBtnCallback);
        if (activePopup != null) OpenPopupAnimation("normal", activePopup.transform, closeBtnCallback);
    }

    public void SetActiveRewardFailPopup(string popupName, Action? closeBtnCallback)
    {
        Jukebox.PlayOneShot("failboom");
        SetActiveObjects(popupName);
        if (activePopup != null) OpenPopupAnimation("notty", activePopup.transform, closeBtnCallback);
    }
}
