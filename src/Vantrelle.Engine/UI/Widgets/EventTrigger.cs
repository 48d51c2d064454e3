/*
 * Routes the pointer callbacks of one object through a single list of entries. Each On... method
 * passes its event data to Run with the matching EventTriggerType, and Run invokes the callback of
 * every entry whose eventID equals it. Entries come from Add or from code that edits the triggers
 * list itself.
 */
namespace Vantrelle.Engine.UI;

/// <summary>Runs listeners for chosen pointer events of its object (a tooltip's enter and exit, for instance).</summary>
public sealed class EventTrigger : Core.Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public sealed class TriggerEvent : EngineEvent<PointerEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    /// <summary>
    /// Add and Run use this list without a null check, so a caller that replaces it must assign a
    /// real list.
    /// </summary>
    public List<Entry> triggers { get; set; } = new();

    /// <summary>Adds a listener for one kind of event (a new entry each time).</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> call)
    {
        var e = new Entry { eventID = type };
        e.callback.AddListener(call);
        triggers.Add(e);
        // Returned so that the caller can later take the entry out of triggers or add more
        // listeners to its callback.
        return e;
    }

    void Run(EventTriggerType type, PointerEventData data)
    {
        // Walks a copy, so a listener may add or remove entries without breaking the loop; such a
        // change takes effect from the next event.
        foreach (var e in triggers.ToArray())
            if (e.eventID == type) e.callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
}
