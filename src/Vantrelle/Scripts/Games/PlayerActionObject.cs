/*
 * Keeps one action's timing values and a single hit state that is listed while the beat is inside
 * the hit window. Init stores the values and ends in SetInit, where a subclass adds its own setup.
 * StateCheck takes a distance in beats, tries the autoplay hit through OnAce first, and then lists
 * or unlists the state. MakeEligible and MakeInEligible use inList to add or remove the state
 * once, however many frames repeat the call.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Base of a timed player action (a note, a dancer's steps, a count-in): its start beat, length and values,
/// whether it is inside the hit window, and the autoplay hit.
/// </summary>
public class PlayerActionObject : Behaviour
{
    protected Queue<AnimationPlayCounter> animationPlayCounterQueue = new();
    public float startBeat;
    public float beatLength;
    public float beatNomalize;
    public float type;
    public int valA;
    public int valB;
    public float de16;
    public bool inList;
    public int lastState;
    public Minigame.Eligible state = new();
    public bool isEligible;
    public List<Minigame.Eligible> eligibleHitsList = new();
    public Conductor? conductor;
    public GameManager? gameManager;
    public int aceTimes;

    /// <summary>A beat-threshold callback; dancers enqueue these in the order they fall due.</summary>
    public class AnimationPlayCounter
    {
        public float beatNomalize;
        public Action audioPlayDelegate;

        public AnimationPlayCounter(float beatNomalize, Action audioPlayDelegate)
        {
            this.beatNomalize = beatNomalize;
            this.audioPlayDelegate = audioPlayDelegate;
        }

        public bool CheckAudioPlayCounter(float b)
        {
            // A threshold of 0 is due at once, even while the beat is still negative; any other
            // waits until the beat reaches it.
            if (b >= beatNomalize || beatNomalize == 0f)
            {
                audioPlayDelegate();
                return true;
            }
            return false;
        }
    }

    public void Init(GameManager? gameManager, Conductor? conductor, float startBeat, float beatLength, int valA, int valB,
        int type, float AddBeatPoint, bool isAlly)
    {
        lastState = 0;
        aceTimes = 0;
        this.valA = valA;
        this.valB = valB;
        this.startBeat = startBeat;
        this.beatLength = beatLength;
        // Turns a whole-number value into a fraction of the action's length: 12 times this is 0.5,
        // halfway through.
        de16 = 1f / 24f;
        this.type = type;
        this.conductor = conductor;
        this.gameManager = gameManager;
        // Called last so that an override finds the fields above already set.
        SetInit(conductor, startBeat, beatLength, valA, valB, type, AddBeatPoint, isAlly);
    }

    public virtual void SetInit(Conductor? conductor, float startBeat, float beatLength, int valA, int valB, int type,
        float AddBeatPoint, bool isAlly)
    {
    }

    public virtual void OnAce()
    {
    }

    public void PlayerActionInit(GameObject g, float createBeat)
    {
        state.gameObject = g;
        state.createBeat = createBeat;
    }

    /// <summary>
    /// The per-frame window test: <paramref name="normalizedBeat"/> is the signed distance in beats from the
    /// target, <paramref name="addBeatPoint"/> widens the window. Exactly at an edge nothing changes.
    /// </summary>
    public void StateCheck(float normalizedBeat, float addBeatPoint, bool autoPlay)
    {
        // Runs before the window is updated, so OnAce sees the hit flags left by the previous
        // check.
        CheckForAce(normalizedBeat, autoPlay);
        // Half of the widening goes to each side: with the default window and 0.2 added, h is 0.1
        // and the window runs from -0.4 to 0.2.
        float h = addBeatPoint * 0.5f;
        float lo = Minigame.earlyTime - h;
        float hi = h + Minigame.endTime;
        if (normalizedBeat > lo && normalizedBeat < hi)
        {
            // The whole window sets the early flag, which is enough for eligible() to be true.
            // lastState counts the checks that fell inside.
            MakeEligible(true, false, false);
            lastState++;
        }
        else if (normalizedBeat < lo || normalizedBeat > hi)
        {
            MakeInEligible();
        }
    }

    public void CheckForAce(float normalizedBeat, bool autoPlay)
    {
        bool auto = autoPlay || (gameManager != null && gameManager.autoplay);
        // Autoplay may hit from just under 0.05 beats before the target. aceTimes is only read
        // here, so OnAce is called again on each later check until something raises the count.
        if (aceTimes == 0 && normalizedBeat > -0.05f && auto)
        {
            OnAce();
            // Only autoplay switched on in the game manager lights the button; a caller passing
            // autoPlay gets the hit without it.
            if (!autoPlay) AceVisuals();
        }
    }

    /// <summary>The editor shows autoplay hits on its autoplay button.</summary>
    public void AceVisuals()
    {
        Timeline.instance?.PlayAutoplayAce();
    }

    public void MakeEligible(bool early, bool perfect, bool late)
    {
        if (inList)
        {
            state.early = early;
            state.perfect = perfect;
            state.late = late;
            return;
        }
        state.early = early;
        state.perfect = perfect;
        state.late = late;
        // The list holds the state object itself, so later flag changes show through it without a
        // new entry.
        eligibleHitsList.Add(state);
        inList = true;
    }

    public void MakeInEligible()
    {
        state.early = false;
        state.perfect = false;
        state.late = false;
        // The flags are cleared even when the state is not listed, since ModifyState can set them
        // without listing it.
        if (!inList) return;
        eligibleHitsList.Remove(state);
        inList = false;
    }

    public void ModifyState(bool early, bool perfect, bool late)
    {
        state.early = early;
        state.perfect = perfect;
        state.late = late;
    }

    public void RemoveObject(int currentHitInList, bool destroyObject = false)
    {
        // An index outside the list is ignored, and then the object is not destroyed either.
        if (currentHitInList >= eligibleHitsList.Count || currentHitInList < 0) return;
        eligibleHitsList.RemoveAt(currentHitInList);
        if (destroyObject) Destroy(gameObject);
    }

    public void ResetState()
    {
        // Only the two counters restart; the hit flags and the list entry stay as they are.
        lastState = 0;
        aceTimes = 0;
    }

    public void ResetAce() => aceTimes = 0;

    protected override void OnDestroy()
    {
        // Takes the state out of the list so that no entry outlives its destroyed object.
        MakeInEligible();
    }
}
