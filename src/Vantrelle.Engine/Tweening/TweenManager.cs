using System.Buffers;

namespace Vantrelle.Engine.Tweening;

/// <summary>The running root tweens of one host. Tweens inside a sequence are stepped by their sequence.</summary>
internal sealed class TweenManager
{
    readonly List<Tween> tweens = new();
    readonly List<Tween> stepping = new();
    int steps;

    public int Count => tweens.Count;

    public void Add(Tween t)
    {
        t.listed = true;
        t.addedInStep = steps;
        tweens.Add(t);
    }

    /// <summary>
    /// Takes a tween that is played again in as a new one: at the end of the list, and not stepped before the next
    /// step even when the step running now still has it in its copy of the list.
    /// </summary>
    public void AddAgain(Tween t)
    {
        if (t.listed) tweens.Remove(t);
        Add(t);
    }

    public void Detach(Tween t)
    {
        if (tweens.Remove(t)) t.listed = false;
    }

    /// <summary>One tween step: scaled tweens get <paramref name="dt"/>, independent ones <paramref name="unscaledDt"/>.</summary>
    public void Update(float dt, float unscaledDt)
    {
        // Tweens made by callbacks during this step start on the next one.
        steps++;
        stepping.Clear();
        stepping.AddRange(tweens);
        foreach (var t in stepping)
        {
            if (t.killed || t.sequenceParent != null || t.addedInStep == steps) continue;
            t.Step(t.isIndependentUpdate ? unscaledDt : dt);
        }
        stepping.Clear();
        tweens.RemoveAll(static t =>
        {
            if (!t.killed && t.sequenceParent == null) return false;
            t.listed = false;
            return true;
        });
    }

    public IEnumerable<Tween> Live()
    {
        foreach (var t in tweens)
            if (!t.killed) yield return t;
    }

    /// <summary>
    /// The live tweens now, in a rented array (give it back with <see cref="Return"/>): what callbacks add or kill
    /// while the caller works through it does not disturb it, and a kill by target makes no list.
    /// </summary>
    public Tween[] Rent(out int count)
    {
        var copy = ArrayPool<Tween>.Shared.Rent(Math.Max(1, tweens.Count));
        count = 0;
        foreach (var t in tweens)
            if (!t.killed) copy[count++] = t;
        return copy;
    }

    public static void Return(Tween[] copy) => ArrayPool<Tween>.Shared.Return(copy, clearArray: true);

    public List<Tween> Snapshot() => tweens.Where(t => !t.killed).ToList();

    public void Clear()
    {
        foreach (var t in tweens) t.listed = false;
        tweens.Clear();
    }
}
