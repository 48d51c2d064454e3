/*
 * Turns pointer events on the list area into calls on the selector. A left press takes the first
 * child of eventsParent whose rectangle holds the pointer and passes its index to PressRow; drag
 * and drop events go to Drag and Drop.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The event picker's list area: a press highlights the row under it, a drag places, a drop ends the gesture.</summary>
public class GridGameSelectorList : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public GridGameSelector? selector;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (selector?.eventsParent is not { } rows || eventData.button != PointerEventData.InputButton.Left) return;
        for (int i = 0; i < rows.childCount; i++)
        {
            if (rows.GetChild(i) is not RectTransform row) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(row, eventData.position, Editor.instance?.EditorCamera))
            {
                // The index is the sibling position, so children passed over above still count
                // towards it.
                selector.PressRow(i);
                return;
            }
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => selector?.Drag();

    public void OnDrag(PointerEventData eventData) => selector?.Drag();

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnDrop(PointerEventData eventData) => selector?.Drop();
}
