/*
 * Adds to the shared popup canvas a static instance, a popup opening of type "roulette" and a
 * switchable sorting order. Start records the canvas's own order, CanvasOverOrderInLayer raises it
 * to a fixed value, and CanvasBackOrderInLayer restores the recorded one, so the restore relies on
 * Start having run.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The camera popup canvas: the hub's settings popup and the two result popups.</summary>
public class CameraCanvasPopup : PopupCanvas
{
    public const int OverOrderInLayer = 111;

    private static CameraCanvasPopup? instance;

    public int preSortInLayer;
    public Button? closeButton;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static CameraCanvasPopup? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The canvas when there is one, without the look-up error.</summary>
    internal static CameraCanvasPopup? Existing() => LazyInstance.Quiet(ref instance);

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        preSortInLayer = GetComponent<Canvas>()?.sortingOrder ?? 0;
    }

    /// <summary>
    /// Only "roulette" passes unchanged; any other type, such as "normal", becomes "notty".
    /// </summary>
    protected override string TypeWithoutClose(string type) => type == "roulette" ? type : "notty";

    protected override void OnOpening(Button? close) => closeButton = close;

    /// <summary>Shows a popup without any opening animation.</summary>
    public void SetRouletteActivePopup(string popupName, Action? closeBtnCallback)
    {
        SetActiveObjects(popupName);
        // activePopup is read after SetActiveObjects; if it is null, nothing opens and
        // closeBtnCallback is not passed on.
        if (activePopup != null) OpenPopupAnimation("roulette", activePopup.transform, closeBtnCallback);
    }

    public void CanvasOverOrderInLayer()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.sortingOrder = OverOrderInLayer;
    }

    public void CanvasBackOrderInLayer()
    {
        var canvas = GetComponent<Canvas>();
        // An order changed elsewhere after Start is lost here, since only Start records it.
        if (canvas != null) canvas.sortingOrder = preSortInLayer;
    }
}
