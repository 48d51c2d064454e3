/*
 * Holds the selection twice: a list that keeps the order and a set that answers Contains. Add,
 * Deselect, DeselectAll and Update change both together; editing eventsSelected directly would
 * make them disagree. BoxSelection feeds it through DeselectAll and DragSelect, and Update drops
 * dead objects.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The selected timeline event objects, in the order they were added.</summary>
public class Selections : Behaviour
{
    public static Selections? instance;

    public List<TimelineEventObj> eventsSelected = new();

    // Membership is asked by every event object every frame: a set keeps that constant time.
    private readonly HashSet<TimelineEventObj> members = new();

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer instance may have registered already; its reference must survive this one's
        // destruction.
        if (instance == this) instance = null;
    }

    public bool Contains(TimelineEventObj e) => members.Contains(e);

    public void ClickSelect(TimelineEventObj e)
    {
        DeselectAll();
        Add(e);
    }

    public void ShiftClickSelect(TimelineEventObj e)
    {
        if (members.Contains(e)) Deselect(e);
        else Add(e);
    }

    /// <summary>
    /// Only ever adds: with A and B selected, a box over B and C gives A, B, C.
    /// </summary>
    public void DragSelect(TimelineEventObj e)
    {
        if (!members.Contains(e)) Add(e);
    }

    public void Deselect(TimelineEventObj e)
    {
        if (members.Remove(e)) eventsSelected.Remove(e);
    }

    public void DeselectAll()
    {
        eventsSelected.Clear();
        members.Clear();
    }

    /// <summary>
    /// Callers rule out duplicates first: a second Add would list e twice, and Deselect would
    /// remove just one entry.
    /// </summary>
    private void Add(TimelineEventObj e)
    {
        if (e == null) return;
        members.Add(e);
        eventsSelected.Add(e);
    }

    /// <summary>
    /// Until this runs, eventsSelected can still hold objects that have died.
    /// </summary>
    protected override void Update()
    {
        bool dead = false;
        foreach (var e in eventsSelected)
            if (e == null || !e.IsAlive) { dead = true; break; }
        if (!dead) return;
        eventsSelected.RemoveAll(e => e == null || !e.IsAlive);
        members.RemoveWhere(e => e == null || !e.IsAlive);
    }
}
