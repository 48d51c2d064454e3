/*
 * Queues the sounds of a count-in in SetInit, then has Update offer the song's progress to the
 * first one in the queue. Thresholds are fractions of beatLength counted from startBeat, 0 at the
 * start and 1 at the end. SetInit stores only the conductor, so startBeat and beatLength must be
 * set before Update uses them.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The count-in player: speaks the counts over a count-in event and reports each count to the minigame.</summary>
public class PlayCounter : PlayerActionObject
{
    public Action<int>? playSoundCallback;

    public override void SetInit(Conductor? conductor, float startBeat, float beatLength, int valA, int valB, int type,
        float AddBeatPoint, bool isAlly)
    {
        this.conductor = conductor;
        string set = type is 0 or 1 ? "1" : "2";
        // Types 0 and 2 queue three sounds; 1 and 3 queue four, with valB placing the third. Other
        // types queue nothing.
        switch (type)
        {
            case 0:
            case 2:
                Queue(0f, "count-ins/one" + set);
                Queue(de16 * valA, "count-ins/two" + set);
                Queue(1f, "count-ins/go" + set);
                break;
            case 1:
            case 3:
                Queue(0f, "count-ins/one" + set);
                Queue(de16 * valA, "count-ins/two" + set);
                Queue(de16 * valB, "count-ins/three" + set);
                Queue(1f, "count-ins/go" + set);
                break;
        }
    }

    private void Queue(float threshold, string sound) =>
        animationPlayCounterQueue.Enqueue(new AnimationPlayCounter(threshold, () => Jukebox.PlayOneShot(sound)));

    public int QueuedCounts => animationPlayCounterQueue.Count;

    protected override void Update()
    {
        if (conductor == null) return;
        beatNomalize = (conductor.songPositionInBeats - startBeat) / beatLength;
        if (animationPlayCounterQueue.Count == 0) return;
        int count = animationPlayCounterQueue.Count;
        // Only the head is tested, once per frame, so thresholds must be queued in rising order or
        // a late one holds back those behind it.
        if (animationPlayCounterQueue.Peek().CheckAudioPlayCounter(beatNomalize))
        {
            // The count includes the sound now due, so a queue of three reports 3, 2, 1.
            playSoundCallback?.Invoke(count);
            animationPlayCounterQueue.Dequeue();
        }
    }
}
