/*
 * Names the pointer events that EventTrigger matches its entries against.
 */
namespace Vantrelle.Engine.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, BeginDrag, EndDrag }
