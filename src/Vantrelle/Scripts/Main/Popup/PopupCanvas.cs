using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// What the three popup canvases share: the popups are the children of <see cref="popupParent"/>, found by
/// object name; one shows at a time, grows in ("normal") or slides in ("notty"), and its "Contents/Close"
/// button runs the caller's close action. The canvases (and the version check's overlay) differ only in the small
/// hooks below.
/// </summary>
public abstract class PopupCanvas : Behaviour
{
    public const float GrowTime = 0.2f;
    public const float RestScale = 0.75f;
    public const float SlideTime = 0.5f;
    public const float NoticeStay = 2f;

    public GameObject? popupParent;
    public Vector3 prePos;
    public List<GameObject> popups = new();
    public CanvasGroup? canvasGroup;
    public GameObject? activePopup;
    public string prePopupName = "";

    /// <summary>The scale each popup's "Contents" rests at, taken when an opening starts undisturbed.</summary>
    private readonly Dictionary<Transform, Vector3> restScales = new();

    /// <summary>The anchored position each popup's "Contents" rests at, for openings that interrupt a slide.</summary>
    private readonly Dictionary<Transform, Vector2> homes = new();

    /// <summary>Hiding an open canvas before a new opening also makes it not interactable (camera and top).</summary>
    protected virtual bool HideClearsInteractable => true;

    /// <summary>The opening type of a popup without "Close".</summary>
    protected virtual string TypeWithoutClose(string type) => "notty";

    /// <summary>False: a popup without "Close" is refused with a logged error rather than shown as a notice.</summary>
    protected virtual bool OpensWithoutClose => true;

    /// <summary>False: a "normal" opening shows the contents at the scale they have, with no tween and no sound.</summary>
    protected virtual bool GrowsOnOpen => true;

    /// <summary>False: any opening but "normal" leaves the canvas hidden.</summary>
    protected virtual bool ShowsNotices => true;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
        CollectPopups();
    }

    /// <summary>The children of the popup parent (the canvas itself when none is set), in child order.</summary>
    protected void CollectPopups()
    {
        popups.Clear();
        var parent = popupParent != null ? popupParent.transform : transform;
        foreach (Transform child in parent) popups.Add(child.gameObject);
    }

    public bool isOpen() => canvasGroup != null && canvasGroup.alpha != 0f;

    /// <summary>Shows only the popup named <paramref name="popupName"/>; with no match the one shown before comes back.</summary>
    public void SetActiveObjects(string popupName)
    {
        if (popups.Count == 0) CollectPopups();
        foreach (var popup in popups) popup.SetActive(false);
        var match = popups.FirstOrDefault(p => p.name == popupName);
        if (match != null) activePopup = match;
        else Debug.LogWarning($"{GetType().Name}: there is no popup \"{popupName}\"; showing the one before again.");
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
        PointAtGameCamera();
        if (isOpen() && canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
            if (HideClearsInteractable) canvasGroup.interactable = false;
        }
        var contents = popupTransform.Find("Contents");
        if (contents == null)
        {
            Debug.LogError($"{GetType().Name}: popup \"{popupTransform.name}\" has no \"Contents\"; it cannot open.");
            return;
        }
        // Said in the log so a run can be followed from outside (what opened, in which order).
        Debug.Log($"Popup \"{popupTransform.name}\" opens");
        PrepareContents(contents);
        var rect = contents as RectTransform;
        bool interrupted = StopRunningTweens(contents);
        if (interrupted && homes.TryGetValue(contents, out var home)) SetAnchored(contents, rect, home);
        var anchored = rect?.anchoredPosition ?? new Vector2(contents.localPosition.X, contents.localPosition.Y);
        homes[contents] = anchored;
        prePos = new Vector3(anchored.X, anchored.Y, 0f);
        var close = contents.Find("Close")?.GetComponent<Button>();
        if (close == null && !OpensWithoutClose)
        {
            Debug.LogError($"{GetType().Name}: popup \"{popupTransform.name}\" needs a \"Contents\" child holding a \"Close\" button.");
            return;
        }
        if (close != null) close.onClick.RemoveAllListeners();
        else type = TypeWithoutClose(type);
        OnOpening(close);

        switch (type)
        {
            case "normal":
                OpenNormal(contents, close, closeBtnCallback, interrupted);
                break;
            case "notty" when ShowsNotices:
                OpenNotice(contents, rect, closeBtnCallback);
                break;
        }
    }

    /// <summary>Camera canvas: remembers the Close button of the popup last opened.</summary>
    protected virtual void OnOpening(Button? close) { }

    /// <summary>Top canvas: activates "Contents" before it is measured.</summary>
    protected virtual void PrepareContents(Transform contents) { }

    private void OpenNormal(Transform contents, Button? close, Action? closeBtnCallback, bool interrupted)
    {
        if (close != null) close.onClick.AddListener(() => CloseAction(contents, closeBtnCallback));
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        if (!GrowsOnOpen)
        {
            contents.localScale = TakeRestScale(contents, interrupted);
            SetTouchable(true);
            return;
        }
        OnNormalShown();
        Jukebox.PlayOneShot("drum");
        var rest = TakeRestScale(contents, interrupted);
        contents.localScale = Vector3.Zero;
        contents.DOScale(rest, GrowTime).OnComplete(OnNormalGrown);
    }

    /// <summary>
    /// Stops a close (or another opening) still tweening "Contents", where it is and without its completion, so
    /// its action never runs. Returns whether one was running.
    /// </summary>
    private static bool StopRunningTweens(Transform contents)
    {
        if (!DOTween.IsTweening(contents)) return false;
        DOTween.Kill(contents);
        return true;
    }

    /// <summary>
    /// The scale to grow to: the scale "Contents" has now, unless a tween was stopped half-way; then the scale it
    /// rested at before.
    /// </summary>
    private Vector3 TakeRestScale(Transform contents, bool interrupted)
    {
        if (interrupted && restScales.TryGetValue(contents, out var stored)) return stored;
        var rest = contents.localScale;
        restScales[contents] = rest;
        return rest;
    }

    /// <summary>Alpha is 1 and the opening tween has started (top canvas: takes touches at once).</summary>
    protected virtual void OnNormalShown() { }

    /// <summary>The opening tween has completed.</summary>
    protected virtual void OnNormalGrown() => SetTouchable(true);

    private void CloseAction(Transform contents, Action? closeBtnCallback)
    {
        contents.DOScale(0f, GrowTime)
            .OnStart(() => Jukebox.PlayOneShot("drum"))
            .OnComplete(() => AfterClose(contents, closeBtnCallback));
    }

    /// <summary>Camera and top canvas: the caller's action first, then the canvas closes.</summary>
    protected virtual void AfterClose(Transform contents, Action? closeBtnCallback)
    {
        closeBtnCallback?.Invoke();
        SetRest(contents);
        ClosePopup(null);
    }

    protected void SetRest(Transform contents)
    {
        var rest = new Vector3(RestScale, RestScale, RestScale);
        contents.localScale = rest;
        restScales[contents] = rest;
    }

    private void OpenNotice(Transform contents, RectTransform? rect, Action? closeBtnCallback)
    {
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        OnNoticeShown();
        var home = new Vector2(prePos.X, prePos.Y);
        SetAnchored(contents, rect, new Vector2(prePos.X, -500f));
        MoveTo(contents, rect, home, SlideTime).OnComplete(() => OnNoticeArrived(contents, rect, closeBtnCallback));
    }

    /// <summary>Camera and overlay: a notice lets touches through while it slides in.</summary>
    protected virtual void OnNoticeShown()
    {
        if (canvasGroup != null) canvasGroup.blocksRaycasts = false;
    }

    /// <summary>Camera canvas: the notice stays and takes touches until closed.</summary>
    protected virtual void OnNoticeArrived(Transform contents, RectTransform? rect, Action? closeBtnCallback) => SetTouchable(true);

    protected static void SetAnchored(Transform contents, RectTransform? rect, Vector2 position)
    {
        if (rect != null) rect.anchoredPosition = position;
        else contents.localPosition = new Vector3(position.X, position.Y, 0f);
    }

    protected static Tween MoveTo(Transform contents, RectTransform? rect, Vector2 position, float duration) =>
        rect != null ? rect.DOAnchorPos(position, duration) : contents.DOLocalMove(new Vector3(position.X, position.Y, 0f), duration);

    protected void SetTouchable(bool on)
    {
        if (canvasGroup == null) return;
        canvasGroup.blocksRaycasts = on;
        canvasGroup.interactable = on;
    }

    public virtual void ClosePopup(Action? callback)
    {
        if (activePopup != null) activePopup.SetActive(false);
        HideCanvas();
        callback?.Invoke();
    }

    protected void HideCanvas()
    {
        if (canvasGroup == null) return;
        canvasGroup.alpha = 0f;
        canvasGroup.blocksRaycasts = false;
        canvasGroup.interactable = false;
    }

    /// <summary>Every opening draws the canvas for the current scene's game camera.</summary>
    private void PointAtGameCamera()
    {
        var canvas = GetComponent<Canvas>();
        var gameCamera = FindObjectOfType<GameCamera>();
        if (canvas != null && gameCamera?.camera != null) canvas.worldCamera = gameCamera.camera;
    }

    /// <summary>The popup component of a key under this canvas, or null.</summary>
    public T? GetPopup<T>(string popupName) where T : Component
    {
        if (popups.Count == 0) CollectPopups();
        return popups.FirstOrDefault(p => p.name == popupName)?.GetComponent<T>();
    }
}
