using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// One note of the stage game: hops along its lane, judges itself against the shared hit window when the
/// minigame asks (a tap or the autoplay ace), tells its listeners the outcome and removes itself.
/// </summary>
public class NoteJudgmentEffect : PlayerActionObject
{
    /// <summary>A judgement: the stop position, the normalised beat and the side.</summary>
    public delegate void JudgmentHandler(Vector3 stopPosition, float normalizedBeat, bool isAlly);

    [NonSerialized] public readonly ListenerList<JudgmentHandler> PerpectEvent = new();
    [NonSerialized] public readonly ListenerList<JudgmentHandler> CoolEvent = new();
    [NonSerialized] public readonly ListenerList<JudgmentHandler> MissPreEvent = new();
    [NonSerialized] public readonly ListenerList<JudgmentHandler> MissPassEvent = new();
    [NonSerialized] public readonly ListenerList<Action<NoteJudgmentEffect>> DestroyEvent = new();
    [NonSerialized] public readonly ListenerList<Action> preClickEvent = new();
    [NonSerialized] public readonly ListenerList<Action<Vector3>> SetNotePosEvent = new();
    [NonSerialized] public readonly ListenerList<Action<Vector3, int>> SetNotePrePosEvent = new();

    public bool isAlly;
    public ExplosionSpectrumNoteLine? explosionNoteLine;
    public float addBeatPoint;
    public float normalizedBeat;
    public Vector3 noteCurrentPos;
    public Vector3 notePrePos;
    public int notePreCount;

    /// <summary>
    /// Where a finished note goes instead of being destroyed: the minigame's pool of notes. The note has already
    /// told its listeners; the pool hides it and resets it for the next note.
    /// </summary>
    [NonSerialized] public Action<NoteJudgmentEffect>? recycle;

    private const float Div24 = 0.041666668f;

    // The note's own handlers, made once: a pooled note is wired again for every note it plays.
    private JudgmentHandler onPerpect = null!, onCool = null!, onPreMiss = null!, onPassMiss = null!;
    private Action<NoteJudgmentEffect> onDestroy = null!;

    /// <summary>A copy of the note template gets its own judgement state rather than sharing the template's.</summary>
    protected override void Awake()
    {
        state = new Minigame.Eligible();
        eligibleHitsList = new List<Minigame.Eligible>();
        animationPlayCounterQueue = new Queue<AnimationPlayCounter>();
        inList = false;
        onPerpect = EventPerpect;
        onCool = EventCool;
        onPreMiss = EventPreMiss;
        onPassMiss = EventPassMiss;
        onDestroy = EventDestroy;
    }

    /// <summary>
    /// Makes a finished note as good as a new copy of the template: no listeners, no judgement state, the
    /// template's place and an empty lane.
    /// </summary>
    public void ResetForReuse(Vector3 localPosition)
    {
        ClearJudgments();
        DestroyEvent.RemoveAllListeners();
        preClickEvent.RemoveAllListeners();
        SetNotePosEvent.RemoveAllListeners();
        SetNotePrePosEvent.RemoveAllListeners();
        MakeInEligible();
        state.early = state.perfect = state.late = false;
        animationPlayCounterQueue.Clear();
        ResetState();
        beatNomalize = normalizedBeat = addBeatPoint = 0f;
        noteCurrentPos = notePrePos = default;
        notePreCount = 0;
        transform.localPosition = localPosition;
        if (explosionNoteLine?.spectrumVis is { Length: > 0 } bars) bars[0]?.ResetLevels();
    }

    /// <summary>Where the note is judged: the lane's end for the player's note, its start for the rival's.</summary>
    public Vector3 StopPosition
    {
        get
        {
            if (explosionNoteLine == null) return transform.position;
            return isAlly ? explosionNoteLine.noteEndPos : explosionNoteLine.noteStartPos;
        }
    }

    private Vector3 StartPosition
    {
        get
        {
            if (explosionNoteLine == null) return transform.position;
            return isAlly ? explosionNoteLine.noteStartPos : explosionNoteLine.noteEndPos;
        }
    }

    public override void SetInit(Conductor? conductor, float startBeat, float beatLength, int valA, int valB, int type,
        float AddBeatPoint, bool isAlly)
    {
        PerpectEvent.AddListener(onPerpect);
        CoolEvent.AddListener(onCool);
        MissPreEvent.AddListener(onPreMiss);
        MissPassEvent.AddListener(onPassMiss);
        DestroyEvent.AddListener(onDestroy);

        this.conductor = conductor;
        this.isAlly = isAlly;
        explosionNoteLine ??= GetComponentInChildren<ExplosionSpectrumNoteLine>(true);
        explosionNoteLine?.Init(isAlly, isAlly ? -1.0f : -3.2f);

        addBeatPoint = AddBeatPoint;
        notePreCount = 0;

        noteCurrentPos = notePrePos = StartPosition;
        RaisePos(noteCurrentPos);
    }

    /// <summary>The note's position for a progress through its length: it stands still between hops.</summary>
    public Vector3 BeatNomalizePos(float p)
    {
        float f = 0f;
        int t = (int)type;
        if (t == 0)
        {
            if (valA <= 0) f = 0f;
            else if (p >= 1f) f = 1f;
            else if (p >= valA * Div24) { f = valA * Div24; RaisePreClick(); }
        }
        else if (t == 1)
        {
            if (valA <= 0 || valB <= 0) f = 0f;
            else if (p >= 1f) f = 1f;
            else if (p >= valB * Div24) { f = valB * Div24; RaisePreClick(); }
            else if (p >= valA * Div24) f = valA * Div24;
        }
        if (explosionNoteLine == null) return transform.position;
        return explosionNoteLine.NoteBeatPos(f);
    }

    protected override void Update()
    {
        if (conductor == null || !IsAlive) return;
        if (Vector3.DistanceSquared(notePrePos, noteCurrentPos) >= 9.9999994e-11f)
        {
            var left = notePrePos;
            int count = notePreCount;
            notePreCount++;
            notePrePos = noteCurrentPos;
            foreach (var l in SetNotePrePosEvent.Snapshot()) l(left, count);
        }

        float songBeat = conductor.songPositionInBeats;
        float p = (songBeat - startBeat) / beatLength;
        beatNomalize = p;
        noteCurrentPos = BeatNomalizePos(p);
        RaisePos(noteCurrentPos);

        normalizedBeat = songBeat - (startBeat + beatLength + 0.05f);
        StateCheck(normalizedBeat, addBeatPoint, false);

        if (normalizedBeat > Minigame.endTime && MissPassEvent.Count > 0)
            Raise(MissPassEvent);
    }

    /// <summary>Judge now: a hit inside the window, an early miss before it, nothing after it.</summary>
    public void JudgeNoteTiming()
    {
        if (state.eligible()) Raise(PerpectEvent);
        else if (normalizedBeat < Minigame.earlyTime) Raise(MissPreEvent);
    }

    public override void OnAce()
    {
        JudgeNoteTiming();
    }

    private void Raise(ListenerList<JudgmentHandler> judgment)
    {
        var stop = StopPosition;
        float nb = normalizedBeat;
        bool ally = isAlly;
        foreach (var l in judgment.Snapshot()) l(stop, nb, ally);
    }

    private void RaisePos(Vector3 position)
    {
        foreach (var l in SetNotePosEvent.Snapshot()) l(position);
    }

    private void RaisePreClick()
    {
        if (preClickEvent.Count == 0) return;
        foreach (var l in preClickEvent.Snapshot()) l();
    }

    private void ClearJudgments()
    {
        PerpectEvent.RemoveAllListeners();
        CoolEvent.RemoveAllListeners();
        MissPreEvent.RemoveAllListeners();
        MissPassEvent.RemoveAllListeners();
    }

    private void Finish(string sound, bool hit)
    {
        ClearJudgments();
        Jukebox.Play(sound);
        if (hit && GameDataManager.baseLocalData.VibrationOn) Vibration.Vibrate();
        foreach (var l in DestroyEvent.Snapshot()) l(this);
        if (recycle != null) recycle(this);
        else Destroy(gameObject);
    }

    private void EventPerpect(Vector3 stopPosition, float nb, bool ally) => Judged("PERFECT", "games/perfect", true);

    private void EventCool(Vector3 stopPosition, float nb, bool ally) => Judged("COOL", "games/perfect", true);

    private void EventPreMiss(Vector3 stopPosition, float nb, bool ally) => Judged("MISS", "games/miss", false);

    private void EventPassMiss(Vector3 stopPosition, float nb, bool ally) => Judged("MISS", "games/miss", false);

    /// <summary>
    /// Logs the judgement with how far the song was from the note's beat, in milliseconds of the song (positive:
    /// late), e.g. <c>Judgement PERFECT at beat 12.00, offset +3.2 ms</c>, then finishes the note.
    /// </summary>
    private void Judged(string word, string sound, bool hit)
    {
        if (conductor != null)
        {
            float target = startBeat + beatLength;
            double ms = (conductor.BeatToSeconds(conductor.songPositionInBeats) - conductor.BeatToSeconds(target)) * 1000.0;
            // Formatted on the stack: the line's own string is all a judgement costs (the log keeps it).
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, stackalloc char[96],
                $"Judgement {word} at beat {target:F2}, offset {ms:+0.0;-0.0;+0.0} ms"));
        }
        Finish(sound, hit);
    }

    private void EventDestroy(NoteJudgmentEffect note)
    {
    }
}
