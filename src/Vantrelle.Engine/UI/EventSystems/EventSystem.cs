/*
 * Follows the pointer from frame to frame and turns its state into handler calls. Process raycasts
 * once, copies the hit into one record per mouse button, updates the hover, runs Press, Drag and
 * Release for each button, and ends with scrolling. The records live as long as the system: Press
 * fills one, Drag and Release work from it, and Release ends the gesture, so handlers get the same
 * object throughout. Calls go through ExecuteEvents, which logs a handler's exception, so the
 * remaining steps still run.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Turns the pointer into interface events once per frame, after input is read and before the behaviours update:
/// enter and exit (up the hierarchy), down, up, click, drag (begin, drag, end, drop) and scroll, for each button;
/// and keeps the selected object (the focused text field). <see cref="enabled"/> false pauses it.
/// </summary>
public sealed class EventSystem
{
    public static EventSystem current { get; private set; } = new();

    /// <summary>
    /// Replacing the instance drops selection, hover and press state together.
    /// </summary>
    [ResetOnHostStart]
    static void ResetForHost() => current = new EventSystem();

    public bool enabled = true;
    /// <summary>
    /// Distance in screen pixels from the press position at which a held button becomes a drag.
    /// </summary>
    public int pixelDragThreshold = 10;

    /// <summary>
    /// Deepest object the pointer was last over; its ancestors count as entered too.
    /// </summary>
    GameObject? hovered;
    /// <summary>
    /// Indexed by mouse button number, which is also cast to InputButton, so the two orders must
    /// match.
    /// </summary>
    readonly PointerEventData[] buttons = new PointerEventData[3];
    Vector2 lastPosition;
    /// <summary>
    /// False until the first processed frame, whose delta is then zero and not a jump from the
    /// origin.
    /// </summary>
    bool hasLast;
    RaycastResult lastHit;

    public GameObject? currentSelectedGameObject { get; private set; }

    EventSystem()
    {
        for (int i = 0; i < 3; i++) buttons[i] = new PointerEventData { button = (PointerEventData.InputButton)i };
    }

    /// <summary>True when the pointer is over a raycast target of any canvas.</summary>
    public bool IsPointerOverGameObject() => lastHit.isValid;

    public void SetSelectedGameObject(GameObject? go)
    {
        // Selecting the current object again sends no events. The property changes before the
        // handlers run, so OnDeselect already sees the new selection.
        if (go == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old != null && old.IsAlive) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go != null) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    /// <summary>One frame of pointer processing.</summary>
    internal void Process()
    {
        // Runs before the enabled check, so a destroyed or inactive object loses the selection
        // even while the system is paused.
        if (currentSelectedGameObject != null && (!currentSelectedGameObject.IsAlive || !currentSelectedGameObject.activeInHierarchy))
            SetSelectedGameObject(null);
        if (!enabled)
        {
            // Clearing the hit makes IsPointerOverGameObject return false while paused.
            lastHit = default;
            return;
        }
        // The full layout runs after LateUpdate; here only new canvases and a resized view need one.
        UIRegistry.LayoutStale();
        var pos3 = Input.Input.mousePosition;
        var pos = new Vector2(pos3.X, pos3.Y);
        var delta = hasLast ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLast = true;

        var hit = UIRaycaster.Raycast(pos);
        lastHit = hit;
        var over = hit.gameObject;

        foreach (var b in buttons)
        {
            b.position = pos;
            b.delta = delta;
            b.pointerCurrentRaycast = hit;
        }
        var primary = buttons[0];
        // Hover comes before the buttons, so an object gets its enter event before a press in the
        // same frame.
        UpdateHover(over, primary);

        for (int i = 0; i < 3; i++)
        {
            var data = buttons[i];
            // The order lets a button that goes down and up within one frame still give a full
            // click. Drag also runs on the release frame, so the last movement arrives before the
            // drag ends.
            if (Input.Input.GetMouseButtonDown(i)) Press(data, over, hit, i == 0);
            if (Input.Input.GetMouseButton(i) || Input.Input.GetMouseButtonUp(i)) Drag(data);
            if (Input.Input.GetMouseButtonUp(i)) Release(data, over);
        }

        var scroll = Input.Input.mouseScrollDelta;
        if (scroll != Vector2.Zero && over != null) Scroll(primary, over, scroll);
    }

    // Kept apart so the frame without a wheel step allocates no closure.
    static void Scroll(PointerEventData data, GameObject over, Vector2 scroll)
    {
        data.scrollDelta = scroll;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(data));
        // The record is shared with the left button's other events, which must not see an old
        // scroll step.
        data.scrollDelta = Vector2.Zero;
    }

    void UpdateHover(GameObject? over, PointerEventData data)
    {
        // A destroyed object is forgotten without exit events.
        if (hovered != null && !hovered.IsAlive) hovered = null;
        if (over != hovered) ChangeHover(over, data);
    }

    void ChangeHover(GameObject? over, PointerEventData data)
    {
        // Exit from the old object up to (not including) the common ancestor, then enter down to the new one.
        var common = CommonAncestor(hovered, over);
        // Moving from A to B under the same panel exits A and enters B, while the panel gets
        // neither event.
        for (var t = hovered?.transform; t != null && t.gameObject != common; t = t.parent)
            ExecuteEvents.Execute<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(data));
        hovered = over;
        data.pointerEnter = over;
        var enterChain = new List<GameObject>();
        for (var t = over?.transform; t != null && t.gameObject != common; t = t.parent) enterChain.Add(t.gameObject);
        // The chain was collected upward, so walking it backwards enters the outermost object
        // first.
        for (int i = enterChain.Count - 1; i >= 0; i--)
            ExecuteEvents.Execute<IPointerEnterHandler>(enterChain[i], h => h.OnPointerEnter(data));
    }

    /// <summary>
    /// Nearest object that is an ancestor of both or one of the two; null when either is missing,
    /// which makes the caller exit or enter a whole chain.
    /// </summary>
    static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            for (var u = b.transform; u != null; u = u.parent)
                if (t == u) return t.gameObject;
        return null;
    }

    void Press(PointerEventData data, GameObject? over, RaycastResult hit, bool primary)
    {
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.eligibleForClick = true;
        data.dragging = false;
        data.used = false;
        data.rawPointerPress = over;
        if (primary)
        {
            // Only the left button moves the selection. Pressing where nothing handles selection
            // passes null and so clears it.
            var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            SetSelectedGameObject(selectable);
        }
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(data));
        // An object that handles clicks but not presses is still recorded as pressed, which
        // Release requires for a click.
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (pressed != null && pressed == data.pointerPress && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        // The drag target is looked up separately and may be an ancestor of the pressed object,
        // such as a scroll view around a button.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.pointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    void Drag(PointerEventData data)
    {
        if (data.pointerDrag == null || !data.pointerDrag.IsAlive) return;
        if (!data.dragging)
        {
            // Measured from the press position, not per frame: with a threshold of 10, steps of 4
            // pixels in one direction start the drag on the third, at 12.
            if (Vector2.Distance(data.position, data.pressPosition) < pixelDragThreshold) return;
            data.dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            // Dragging something other than what was pressed cancels the press (a button inside a scroll view).
            if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
            {
                // The pressed object gets its up event now; clearing pointerPress keeps Release
                // from sending a second one.
                ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        // A held but still pointer sends no drag events, though the drag stays active.
        if (data.delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
    }

    void Release(PointerEventData data, GameObject? over)
    {
        // The up event goes to the object that was pressed, wherever the pointer is now.
        if (data.pointerPress != null)
            ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
        // A click needs the release to resolve to the pressed object or to the click handler the
        // pressed object resolves to. If a child takes the press and its parent the click,
        // releasing over either clicks the parent.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.eligibleForClick && data.pointerPress != null && clickHandler == data.pointerPress)
            ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
        else if (data.eligibleForClick && data.pointerPress != null && clickHandler != null
                 && clickHandler == ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerPress))
            ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
        // The drop comes before the end of the drag, and the fields are cleared only after both,
        // so a drop handler can still read pointerDrag.
        if (data.dragging && over != null)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(data));
        if (data.dragging && data.pointerDrag != null)
            ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        data.dragging = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.eligibleForClick = false;
    }
}
