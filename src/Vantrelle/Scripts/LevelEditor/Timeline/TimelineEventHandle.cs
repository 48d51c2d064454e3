/*
 * Passes presses, releases and hover on one resize edge to its owner, which only sets flags here
 * and changes the width in its own per-frame update.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>A resize handle of an event object: its edge's press and release, and the resize region's hover.</summary>
public class TimelineEventHandle : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public TimelineEventObj? owner;
    public bool left;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (owner == null || eventData.button != PointerEventData.InputButton.Left) return;
        if (left) owner.OnLeftDown();
        else owner.OnRightDown();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // No button check, unlike the press: releasing any button ends the owner's resize if it is
        // selected.
        if (owner == null) return;
        if (left) owner.OnLeftUp();
        else owner.OnRightUp();
    }

    public void OnPointerEnter(PointerEventData eventData) => owner?.DragEnter();

    public void OnPointerExit(PointerEventData eventData) => owner?.DragExit();
}
