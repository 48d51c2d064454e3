using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The holder of the analysis markers: runs every marker's update after the timeline has scrolled, hidden markers
/// included (a hidden object runs no update of its own).
/// </summary>
public class TimelineNoteHolder : Behaviour
{
    protected override void Update()
    {
        var tl = Timeline.instance;
        if (tl == null || tl.noteObjs.Count == 0) return;
        float left = tl.FirstBeatInView();
        foreach (var n in tl.noteObjs)
            if (n != null && n.IsAlive) n.Tick(tl, left);
    }
}
