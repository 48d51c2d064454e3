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

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    public override void SetInit(Conductor? conductor, float startBeat, float beatLength, int valA, int valB, int type,
        float AddBeatPoint, bool isAlly)
    {
        this.conductor = conductor;
        if (!isAlly) return;
        switch (type)
        {
            case 0:
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(0f, () => { }));
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(de16 * valA, StepAnimation33));
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(1f, () => { }));
                break;
            case 1:
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(0f, () => { }));
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(de16 * valA, StepAnimation44_1));
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(de16 * valB, StepAnimation44_2));
                animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(1f, () => { }));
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
            animationPlayCounterQueue.Dequeue();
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
