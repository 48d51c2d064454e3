/*
 * Undo and redo hand the stored objects one by one to Selections.ShiftClickSelect; Execute does
 * nothing, and Redo walks the list that Undo stored, which is empty before the first Undo.
 */
namespace Vantrelle;

/// <summary>A selection change as a command; nothing records one.</summary>
public class Selection : IAction
{
    public List<TimelineEventObj> eventObjs;
    public List<TimelineEventObj> lastEventObjs = new();

    public Selection(List<TimelineEventObj> eventObjs) => this.eventObjs = eventObjs;

    public void Execute()
    {
    }

    public void Undo()
    {
        lastEventObjs = eventObjs;
        foreach (var e in eventObjs) Selections.instance?.ShiftClickSelect(e);
    }

    public void Redo()
    {
        foreach (var e in lastEventObjs) Selections.instance?.ShiftClickSelect(e);
    }
}
