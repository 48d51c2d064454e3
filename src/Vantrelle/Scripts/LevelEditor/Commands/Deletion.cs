/*
 * Removes a group of events from the timeline as one step, destroying each object through its
 * entity, and has Place.Recreate build new objects on undo.
 */
namespace Vantrelle;

/// <summary>Events deleted with the Delete key.</summary>
public class Deletion : IAction
{
    public List<TimelineEventObj> eventObjs;
    public List<TimelineEventObj> deletedObjs = new();

    public Deletion(List<TimelineEventObj> eventObjs) => this.eventObjs = eventObjs;

    public void Execute() => Delete();

    public void Redo() => Delete();

    private void Delete()
    {
        deletedObjs = eventObjs;
        var timeline = Timeline.instance;
        foreach (var obj in deletedObjs)
        {
            Selections.instance?.Deselect(obj);
            var entity = obj.entity ?? timeline?.EntityOf(obj);
            if (entity != null) timeline?.DestroyEventObject(entity);
        }
    }

    public void Undo()
    {
        for (int i = 0; i < deletedObjs.Count; i++)
        {
            var again = Place.Recreate(deletedObjs[i]);
            // The new object takes the dead one's place; deletedObjs and eventObjs are the same
            // list, so a redo finds the live objects.
            if (again != null) deletedObjs[i] = again;
        }
    }
}
