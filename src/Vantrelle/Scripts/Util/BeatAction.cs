/*
 * Fires callbacks against the conductor's beat clock: New attaches the component with its list,
 * and Update moves a cursor past each entry it has called.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A list of callbacks on beats, called in order as the song reaches each.</summary>
public class BeatAction : Behaviour
{
    private int index;
    public List<Action> actions = new();

    public class Action
    {
        public float beat;
        public System.Action function;

        public Action(float beat, System.Action function)
        {
            this.beat = beat;
            this.function = function;
        }
    }

    public static BeatAction New(GameObject target, List<Action> actions)
    {
        var ba = target.AddComponent<BeatAction>();
        ba.actions = actions;
        return ba;
    }

    protected override void Update()
    {
        var con = Conductor.instance;
        if (con == null) return;
        float songBeat = con.songPositionInBeats;
        for (int i = 0; i < actions.Count; i++)
        {
            // Only the entry at the cursor may fire, so beats must ascend. One frame can fire
            // several overdue entries.
            if (songBeat < actions[i].beat || index != i) continue;
            actions[i].function();
            index++;
        }
    }
}
