using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// A dancer on the stage. The player's dancer steps on each note's hops and both react to its judgement;
/// the game manager stops and restarts the animation when play pauses and resumes.
/// </summary>
public class CharacterStageManager : PlayerActionObject
{
    public Animator? animator;

    /// <summary>The reactions a note's judgement events call, made once (a stage wires them to every note).</summary>
    [NonSerialized] public readonly NoteJudgmentEffect.JudgmentHandler perpectReaction;
    [NonSerialized] public readonly NoteJudgmentEffect.JudgmentHandler missReaction;

    // The steps and the spent records, kept so a note's steps make no garbage.
    private readonly Action step33, step44First, step44Second;
    [NonSerialized] private readonly Stack<AnimationPlayCounter> spentCounters = new();
    private static readonly Action Nothing = () => { };

    public CharacterStageManager()
    {
        perpectReaction = PerpectEvent;
        missReaction = MissEvent;
        step33 = StepAnimation33;
        step44First = StepAnimation44_1;
        step44Second = StepAnimation44_2;
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    private void Enqueue(float beat, Action step)
    {
        if (spentCounters.TryPop(out var c))
        {
            c.beatNomalize = beat;
            c.audioPlayDelegate = step;
        }
        else c = new AnimationPlayCounter(beat, step);
        animationPlayCounterQueue.Enqueue(c);
    }

    public override void SetInit(Conductor? conductor, float startBeat, float beatLength, int valA, int valB, int type,
        float AddBeatPoint, bool isAlly)
    {
        this.conductor = conductor;
        if (!isAlly) return;
        switch (type)
        {
            case 0:
                Enqueue(0f, Nothing);
                Enqueue(de16 * valA, step33);
                Enqueue(1f, Nothing);
                break;
            case 1:
                Enqueue(0f, Nothing);
                Enqueue(de16 * valA, step44First);
                Enqueue(de16 * valB, step44Second);
                Enqueue(1f, Nothing);
                break;
        }
    }

    /// <summary>Records still waiting (for tests and the debug view).</summary>
    public int QueuedSteps => animationPlayCounterQueue.Count;

    protected override void Update()
    {
        if (conductor == null) return;
        beatNomalize = (conductor.songPositionInBeats - startBeat) / beatLength;
        if (animationPlayCounterQueue.Count == 0) return;
        if (animationPlayCounterQueue.Peek().CheckAudioPlayCounter(beatNomalize))
            spentCounters.Push(animationPlayCounterQueue.Dequeue());
    }

    public void PerpectEvent(Vector3 stopPosition, float normalizedBeat, bool isAlly) => animator?.SetTrigger("Perfect");

    public void MissEvent(Vector3 stopPosition, float normalizedBeat, bool isAlly) => animator?.SetTrigger("Miss");

    public void StepAnimation33()
    {
        int side = Engine.Core.Random.Range(0, 2);
        animator?.SetTrigger(side == 1 ? "Step1Right" : "Step1Left");
    }

    public void StepAnimation44_1() => animator?.SetTrigger("Step1Left");

    public void StepAnimation44_2() => animator?.SetTrigger("Step1Right");

    public void OnPlay()
    {
        if (animator != null) animator.speed = 1f;
    }

    public void OnPause()
    {
        if (animator != null) animator.speed = 0f;
    }

    public void MetronomeAnimation()
    {
        if (animator != null) _ = animator.GetCurrentAnimatorStateInfo(0).IsName("Idle");
    }
}
