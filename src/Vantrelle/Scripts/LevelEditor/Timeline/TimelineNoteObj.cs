using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// One music-analysis marker: a thin bar on its row where the analysis found a beat, an onset or a change. It shows
/// no remix entity and never moves; outside the visible window it is hidden.
/// </summary>
public class TimelineNoteObj : Behaviour
{
    public const float Alpha = 0.35f;

    public RectTransform? rectTransform;
    public bool lastVisible = true;
    public bool mouseHovering;
    public string eventObjID = "";
    public bool resizable;
    public bool resizing;
    public bool resizingLeft;
    public bool resizingRight;
    public bool inResizeRegion;

    private int shownRow = int.MinValue;

    protected override void Awake() => rectTransform ??= transform as RectTransform;

    /// <summary>
    /// The marker's per-frame update, run by the markers' holder for every marker: out of the visible window the
    /// marker is switched off whole, so the thousands of a long song cost the interface nothing.
    /// </summary>
    internal void Tick(Timeline tl, float left)
    {
        if (rectTransform == null) return;
        float x = transform.localPosition.X, w = rectTransform.sizeDelta.X;
        bool visible = x <= left + Timeline.WindowBeats && x + w >= left;
        if (visible != lastVisible || gameObject.activeSelf != visible)
        {
            gameObject.SetActive(visible);
            lastVisible = visible;
        }
        mouseHovering = visible && tl.timelineState.selected && Editor.MouseInRectTransform(rectTransform);

        int row = Row(tl);
        if (row == shownRow || transform.childCount == 0) return;
        shownRow = row;
        if (transform.GetChild(0).GetComponent<Graphic>() is { } body)
        {
            var c = row is >= 0 and < 4 ? EditorTheme.LayerColor(row) : Color.white;
            body.color = new Color(c.r, c.g, c.b, Alpha);
        }
    }

    private int Row(Timeline tl)
    {
        float h = tl.LayerHeight();
        return h > 0f ? -(int)(transform.localPosition.Y / h) : 0;
    }
}
