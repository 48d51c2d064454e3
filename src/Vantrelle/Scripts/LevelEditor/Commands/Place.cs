namespace Vantrelle;

/// <summary>A new event dropped from the event picker.</summary>
public class Place : IAction
{
    public TimelineEventObj eventObj;
    public TimelineEventObj? deletedObj;

    public Place(TimelineEventObj eventObj) => this.eventObj = eventObj;

    // The event is already on the timeline and in the remix.
    public void Execute()
    {
    }

    public void Undo()
    {
        var current = deletedObj ?? eventObj;
        deletedObj = current;
        Selections.instance?.Deselect(current);
        var entity = current.entity ?? Timeline.instance?.EntityOf(current);
        if (entity != null) Timeline.instance?.DestroyEventObject(entity);
    }

    public void Redo()
    {
        if (deletedObj == null) return;
        var again = Recreate(deletedObj);
        if (again != null) deletedObj = again;
    }

    /// <summary>Puts the entity of a destroyed object back on the timeline under the object's identifier.</summary>
    internal static TimelineEventObj? Recreate(TimelineEventObj old)
    {
        var timeline = Timeline.instance;
        var entity = old.entity;
        if (timeline == null || entity == null) return null;
        var pos = new System.Numerics.Vector3(entity.beat, -entity.track * timeline.LayerHeight(), 0f);
        return timeline.AddEventObject(entity.datamodel ?? "", false, pos, entity, true, old.eventObjID);
    }
}
