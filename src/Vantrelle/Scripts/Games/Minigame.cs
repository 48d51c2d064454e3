using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Base of every minigame: the hit window shared by all of them and the list of actions inside it.</summary>
public class Minigame : Behaviour
{
    /// <summary>The window opens 0.3 beats before the target.</summary>
    public static float earlyTime = -0.3f;
    /// <summary>The window closes 0.1 beats after the target.</summary>
    public static float endTime = 0.1f;

    public List<Eligible> EligibleHits = new();
    public int firstEnable;

    /// <summary>The hit state of one timed action.</summary>
    public class Eligible
    {
        public GameObject? gameObject;
        public bool early;
        public bool perfect;
        public bool late;
        public float createBeat;

        public bool eligible() => early || perfect || late;
        public bool notPerfect() => early || late;
        public bool miss() => !early && !perfect && !late;
    }

    public static float EarlyTime() => earlyTime;
    public static float EndTime() => endTime;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        earlyTime = -0.3f;
        endTime = 0.1f;
    }

    public virtual void OnGameSwitch()
    {
    }

    public virtual void OnTimeChange()
    {
    }

    /// <summary>Entries of <see cref="EligibleHits"/> that share their creation beat with at least one entry.</summary>
    public int MultipleEventsAtOnce()
    {
        int count = 0;
        foreach (var a in EligibleHits)
            foreach (var b in EligibleHits)
                if (a.createBeat == b.createBeat) { count++; break; }
        return count;
    }
}
