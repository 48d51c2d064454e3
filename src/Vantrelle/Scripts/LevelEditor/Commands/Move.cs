using System.Numerics;

namespace Vantrelle;

/// <summary>Events moved by one drag.</summary>
public class Move : IAction
{
    public List<Pos> pos = new();

    /// <summary>One moved object: where its drag began and where it was dropped.</summary>
    public class Pos
    {
        public TimelineEventObj eventObj = null!;
        public Vector2 lastPos_;
        public Vector3 previousPos;
    }

    public Move(List<TimelineEventObj> eventObjs)
    {
        foreach (var obj in eventObjs)
            pos.Add(new Pos { eventObj = obj, lastPos_ = obj.lastPos_, previousPos = obj.transform.localPosition });
    }

    public void Execute()
    {
    }

    public void Undo()
    {
        for (int i = 0; i < pos.Count; i++)
        {
            EnsureEventObj(i);
            Put(pos[i].eventObj, new Vector3(pos[i].lastPos_.X, pos[i].lastPos_.Y, 0f));
        }
        Resort();
    }

    public void Redo()
    {
        for (int i = 0; i < pos.Count; i++)
        {
            EnsureEventObj(i);
            Put(pos[i].eventObj, pos[i].previousPos);
        }
        Resort();
    }

    private static void Put(TimelineEventObj obj, Vector3 local)
    {
        if (!obj.IsAlive) return;
        obj.transform.localPosition = local;
        var entity = obj.entity ?? Timeline.instance?.EntityOf(obj);
        if (entity == null) return;
        entity.beat = obj.transform.localPosition.X;
        entity.track = obj.GetTrack();
    }

    // Beats changed: the dispatcher relies on a sorted list.
    private static void Resort() => GameManager.instance?.SortEventsList();

    /// <summary>A moved object destroyed and re-created since (undo of a placement or deletion) is found again by its identifier.</summary>
    public void EnsureEventObj(int index)
    {
        var p = pos[index];
        if (p.eventObj != null && p.eventObj.IsAlive) return;
        var live = Timeline.instance?.FindByID(p.eventObj?.eventObjID);
        if (live != null) p.eventObj = live;
    }
}
