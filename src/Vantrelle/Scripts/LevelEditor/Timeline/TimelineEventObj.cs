using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The editor timeline's bar for one remix event: selected by click, Shift-click or box, dragged with snapping,
/// resized from its edges when its action is resizable. Every change is written back into its entity.
/// </summary>
public partial class TimelineEventObj : Behaviour, IPointerDownHandler
{
    public const string ResizeCursorKey = "Cursors/horizontal_resize";
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    private static readonly Color Faint = new(0f, 0f, 0f, 0.2f);
    private static readonly Color HandleColor = new(0f, 0f, 0f, 0.35f);

    public float startPosX;
    public float startPosY;
    public Vector3 lastPos;
    public Vector2 lastPos_;
    public RectTransform? rectTransform;
    public Image? Icon;
    public Image? selectedImage;
    public RectTransform? outline;
    public RectTransform? resizeGraphic;
    public RectTransform? leftDrag;
    public RectTransform? rightDrag;
    public Text? label;
    public Beatmap.Entity? entity;
    public float length;
    public bool eligibleToMove;
    public bool lastVisible = true;
    public bool selected;
    public bool mouseHovering;
    public bool resizable;
    public bool resizing;
    public bool resizingLeft;
    public bool resizingRight;
    public bool moving;
    public bool inResizeRegion;
    public bool isCreating;
    public string eventObjID = "";

    private int shownTrack = int.MinValue;
    private bool shownSelected;
    private bool lookKnown;
    private float shownWidth = -1f;

    private static Texture2D? resizeCursor;
    private static bool resizeCursorShown;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        resizeCursor = null;
        resizeCursorShown = false;
    }

    private static Timeline? TL => Timeline.instance;

    private static bool SongNotStopped => Conductor.instance != null && Conductor.instance.NotStopped();

    private bool SelectionTool => TL != null && TL.timelineState.selected;

    protected override void Awake()
    {
        rectTransform ??= transform as RectTransform;
    }

    protected override void Start()
    {
        lastPos_ = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        if (!resizable && resizeGraphic != null)
        {
            Destroy(resizeGraphic.gameObject);
            resizeGraphic = null;
            leftDrag = rightDrag = null;
        }
    }

    /// <summary>
    /// The object's per-frame update, run by the timeline for every object (those out of view too), so an object
    /// scrolled away can be switched off whole and cost the interface nothing.
    /// </summary>
    internal void Tick()
    {
        var tl = TL;
        if (tl == null || rectTransform == null) return;
        if (Idle(tl)) return;
        // Removed from the timeline this frame and destroyed at its end: the commands still read its entity.
        var shown = tl.EntityOf(this);
        if (shown == null && entity != null && !tl.Holds(this)) return;
        selected = Selections.instance != null && Selections.instance.Contains(this);
        entity = shown;

        // window test: objects out of view hide their parts but keep running
        float left = tl.FirstBeatInView();
        float x = transform.localPosition.X, w = rectTransform.sizeDelta.X;
        bool visible = x <= left + Timeline.WindowBeats && x + w >= left;
        if (visible != lastVisible || (transform.parent == tl.TimelineContent) != visible)
        {
            ShowParts(visible);
            lastVisible = visible;
        }
        mouseHovering = visible && SelectionTool && Editor.MouseInRectTransform(rectTransform);

        SetColor(GetTrack());
        ShowSelection();
        FitLabel();

        if (SongNotStopped)
        {
            eligibleToMove = false;
            return;
        }

        if (!resizing)
        {
            if (tl.anyMoving && selected) FollowPointer(tl);
        }
        else if (resizingLeft) ResizeLeft();
        else if (resizingRight) ResizeRight();

        if (EngineInput.GetMouseButtonUp(0) && resizable && selected)
            ResetResize();
        else if (resizing && selected)
        {
            if (resizable) ShowResizeCursor(true);
            return;
        }

        if (inResizeRegion && selected) ShowResizeCursor(resizable);
        else if (!tl.anyInResizeRegion && !tl.anyResizing) ShowResizeCursor(false);
    }

    /// <summary>
    /// An object out of view that nothing is doing anything with has nothing to update this frame: it only checks
    /// that it is still out of view. Most of a long remix is such objects.
    /// </summary>
    private bool Idle(Timeline tl)
    {
        if (lastVisible || transform.parent == tl.TimelineContent || moving || resizing || inResizeRegion || isCreating) return false;
        // a selected object follows a drag, also from out of view
        if (Selections.instance != null && Selections.instance.Contains(this)) return false;
        float left = tl.FirstBeatInView();
        float x = transform.localPosition.X;
        return x > left + Timeline.WindowBeats || x + rectTransform!.sizeDelta.X < left;
    }

    /// <summary>How far under the grab point a dragged object's top is held, in world units: half a track, so a
    /// dragged object changes track once the pointer has moved half a track either way.</summary>
    public const float GrabDrop = 0.4f;

    private void FollowPointer(Timeline tl)
    {
        var pointer = Editor.PointerWorld();
        transform.position = new Vector3(pointer.X - startPosX, pointer.Y - startPosY - GrabDrop, transform.position.Z);
        var local = transform.localPosition;
        float h = tl.LayerHeight();
        float y = Math.Clamp(Mathp.Round2Nearest(local.Y, h), -(tl.LayerCount - 1) * h, 0f);
        local = new Vector3(Math.Max(0f, Mathp.Round2Nearest(local.X, Timeline.SnapInterval())), y, local.Z);
        transform.localPosition = local;
        if ((local - lastPos).LengthSquared() >= 1e-10f) OnMove();
        lastPos = local;
    }

    private float PointerLocalX()
    {
        var pointer = Editor.PointerWorld();
        return transform.InverseTransformPoint(new Vector3(pointer.X, pointer.Y, transform.position.Z)).X;
    }

    private void ResizeLeft()
    {
        var rt = rectTransform!;
        SetPivot(new Vector2(1f, rt.pivot.Y));
        float snap = Timeline.SnapInterval();
        float width = 0.15f - PointerLocalX();
        if (width < snap) width = snap;
        else width = Math.Min(width, transform.localPosition.X);
        width = Math.Max(snap, Mathp.Round2Nearest(width, snap));
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        SetPivot(new Vector2(0f, rt.pivot.Y));
        OnComplete(false);
    }

    private void ResizeRight()
    {
        var rt = rectTransform!;
        float snap = Timeline.SnapInterval();
        float width = PointerLocalX() + 0.15f;
        if (width < snap) width = snap;
        rt.sizeDelta = new Vector2(Math.Max(snap, Mathp.Round2Nearest(width, snap)), rt.sizeDelta.Y);
        SetPivot(new Vector2(0f, rt.pivot.Y));
        OnComplete(false);
    }

    private static void ShowResizeCursor(bool resize)
    {
        if (resize == resizeCursorShown) return;
        resizeCursorShown = resize;
        if (resize)
        {
            resizeCursor ??= (Resources.FindFile(ResizeCursorKey, ".png") != null ? Resources.Load<Texture2D>(ResizeCursorKey) : null)
                ?? DrawResizeCursor();
            Cursor.SetCursor(resizeCursor, new Vector2(8, 8));
        }
        else Cursor.SetCursor(null, Vector2.Zero);
    }

    /// <summary>A 16x16 left-right arrow, white with a black edge, for a game without the cursor picture.</summary>
    private static Texture2D DrawResizeCursor()
    {
        var tex = new Texture2D(16, 16);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int dy = Math.Abs(y - 8), edge = Math.Min(x, 15 - x);
                bool shaft = dy <= 1 && x >= 2 && x <= 13;
                bool head = edge < 5 && dy <= edge + 1;
                bool rim = !shaft && !head && ((dy <= 2 && x >= 1 && x <= 14) || (edge < 6 && dy <= edge + 2));
                tex.SetPixel(x, y, shaft || head ? Color.white : rim ? Color.black : clear);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Shows or hides the object. Out of view it waits outside the interface, in a holder that stands where the
    /// content stands (so its local and world positions mean the same), and costs the interface nothing; the
    /// timeline still runs its update.
    /// </summary>
    private void ShowParts(bool visible)
    {
        var tl = TL;
        if (tl == null || tl.TimelineContent == null) return;
        var home = visible ? tl.TimelineContent : tl.Parking;
        if (home == null || transform.parent == home) return;
        transform.SetParent(home, false);
        if (visible) transform.SetSiblingIndex(Math.Max(0, tl.TimelineContent.childCount - tl.ContentOverlays));
    }

    private void ShowSelection()
    {
        if (lookKnown && selected == shownSelected) return;
        lookKnown = true;
        shownSelected = selected;
        if (selectedImage != null) selectedImage.gameObject.SetActive(selected);
        if (outline == null) return;
        var color = selected ? Cyan : Faint;
        for (int i = 0; i < outline.childCount; i++)
            if (outline.GetChild(i).GetComponent<Image>() is { } part) part.color = color;
    }

    // The label and icon are drawn at the canvas's own scale inside the beat-scaled content.
    private void FitLabel()
    {
        float w = rectTransform!.sizeDelta.X;
        if (w == shownWidth) return;
        shownWidth = w;
        if (label != null) label.rectTransform.sizeDelta = new Vector2(Math.Max(0f, w * Timeline.UnitsPerBeat - 30f), label.rectTransform.sizeDelta.Y);
    }

    // ---- geometry ----

    public int GetTrack()
    {
        float h = TL != null ? TL.LayerHeight() : 1f;
        return -(int)(transform.localPosition.Y / h);
    }

    public void SetColor(int track)
    {
        if (track == shownTrack) return;
        shownTrack = track;
        if (transform.childCount > 0 && transform.GetChild(0).GetComponent<Image>() is { } body) body.color = EditorTheme.LayerColor(track);
        if (resizable && resizeGraphic != null)
            foreach (var part in resizeGraphic.GetComponentsInChildren<Image>(true)) part.color = HandleColor;
    }

    /// <summary>Moves the pivot without moving the rectangle.</summary>
    public void SetPivot(Vector2 pivot)
    {
        var rt = rectTransform!;
        var old = rt.pivot;
        if (old == pivot) return;
        var size = rt.sizeDelta;
        var before = transform.localPosition;
        rt.pivot = pivot;
        transform.localPosition = new Vector3(before.X + size.X * (pivot.X - old.X), before.Y + size.Y * (pivot.Y - old.Y), before.Z);
    }

    // ---- slot check and write-back ----

    public void OnMove()
    {
        var tl = TL;
        // A new object's entity has not been placed yet: it stands at beat 0 on track 0 only by its defaults and
        // holds no slot of its own there.
        var own = isCreating && tl != null ? entity ?? tl.EntityOf(this) : null;
        eligibleToMove = tl != null && !tl.SlotTaken(transform.localPosition.X, GetTrack(), own);
        OnComplete(false);
    }

    public void OnComplete(bool move = false)
    {
        _ = move;
        var e = entity ?? TL?.EntityOf(this);
        if (e == null || rectTransform == null) return;
        int oldTrack = e.track;
        float oldBeat = e.beat;
        e.length = rectTransform.sizeDelta.X;
        e.beat = transform.localPosition.X;
        // Many objects of one drag write back in the same frame: the remix is sorted once, at the frame's end.
        if (TL != null) TL.SortSoon();
        else GameManager.instance?.SortEventsList();
        e.track = GetTrack();
        TL?.SlotMoved(oldBeat, oldTrack, e.beat, e.track);
    }

    public void ResetResize() => resizing = resizingLeft = resizingRight = false;

    public void Cancel() => eligibleToMove = false;

    // ---- pointer ----

    public void OnPointerDown(PointerEventData eventData)
    {
        OnClick();
        OnDown();
    }

    public void OnClick()
    {
        if (!EngineInput.GetMouseButton(0) || !SelectionTool) return;
        var s = Selections.instance;
        if (s == null) return;
        if (EngineInput.GetKey(KeyCode.LeftShift)) s.ShiftClickSelect(this);
        else if (!s.Contains(this)) s.ClickSelect(this);
    }

    public void OnDown()
    {
        var tl = TL;
        if (tl == null) return;
        if (EngineInput.GetMouseButton(0))
        {
            bool stillSelected = Selections.instance != null && Selections.instance.Contains(this);
            if (!selected || !stillSelected || !SelectionTool) return;
            var pointer = Editor.PointerWorld();
            foreach (var obj in tl.eventObjs) obj.BeginDrag(pointer);
            moving = true;
            tl.anyMoving = true;
        }
        else if (EngineInput.GetMouseButton(1))
        {
            var e = entity ?? tl.EntityOf(this);
            if (e != null) tl.OpenPropertyPanel(e);
        }
    }

    internal void BeginDrag(Vector2 pointer)
    {
        var local = transform.localPosition;
        lastPos_ = new Vector2(local.X, local.Y);
        lastPos = local;
        var world = transform.position;
        startPosX = pointer.X - world.X;
        startPosY = pointer.Y - world.Y;
    }

    /// <summary>Drops the object at the end of a drag; a new object from the picker is placed.</summary>
    public void OnUp()
    {
        if (!selected || !SelectionTool) return;
        if (eligibleToMove) OnComplete(false);
        moving = false;
        eligibleToMove = false;
        if (isCreating)
        {
            isCreating = false;
            CommandManager.instance?.Execute(new Place(this));
        }
    }

    /// <summary>
    /// A drag released where it cannot drop: the object and its entity go back to where the drag began and the drag
    /// ends, so the object never stays glued to the pointer with no button held.
    /// </summary>
    internal void ReturnToDragStart()
    {
        transform.localPosition = new Vector3(lastPos_.X, lastPos_.Y, transform.localPosition.Z);
        lastPos = transform.localPosition;
        OnComplete(false);
        moving = false;
        eligibleToMove = false;
    }

    public void OnLeftDown() => StartResize(left: true);

    public void OnRightDown() => StartResize(left: false);

    private void StartResize(bool left)
    {
        if (!resizable || !selected) return;
        resizing = true;
        resizingLeft = left;
        resizingRight = !left;
    }

    public void OnLeftUp() => EndResize();

    public void OnRightUp() => EndResize();

    private void EndResize()
    {
        if (resizable && selected) ResetResize();
    }

    public void DragEnter() => inResizeRegion = true;

    public void DragExit() => inResizeRegion = false;
}
