using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The overlay that hosts the update popup ("VersionPopup") of the version check. It opens only "normal" popups
/// that have a Close button, shows them at once with no tween, and its close action shrinks the contents and then
/// runs the caller's action without hiding the overlay (the update popup's action leaves the app).
/// </summary>
public class OverlayVersionCheckCanvas : PopupCanvas
{
    private static OverlayVersionCheckCanvas? instance;

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static OverlayVersionCheckCanvas? Instance() => LazyInstance.Get(ref instance);

    protected override bool OpensWithoutClose => false;
    protected override bool GrowsOnOpen => false;
    protected override bool ShowsNotices => false;

    /// <summary>Hidden, with its popups collected, as it wakes (the version check may open one before any frame).</summary>
    protected override void Awake()
    {
        instance = this;
        base.Awake();
        base.Start();
    }

    protected override void Start() { }

    protected override void AfterClose(Transform contents, Action? closeBtnCallback)
    {
        closeBtnCallback?.Invoke();
        SetRest(contents);
    }
}
