namespace Vantrelle.Engine.Tweening;

/// <summary>The running root tweens of one host. Tweens inside a sequence are stepped by their sequence.</summary>
internal sealed class TweenManager
{
    readonly List<Tween> tweens = new();
    readonly List<Tween> stepping = new();

    public int Count => tweens.Count;

    public void Add(Tween t) => tweens.Add(t);

    public void Detach(Tween t) => tweens.Remove(t);

    /// <summary>One tween step: scaled tweens get <paramref name="dt"/>, independent ones <paramref name="unscaledDt"/>.</summary>
    public void Update(float dt, float unscaledDt)
    {
        // Tweens made by callbacks during this step start on the next one.
        stepping.Clear();
        stepping.AddRange(tweens);
        foreach (var t in stepping)
        {
            if (t.killed || t.sequenceParent != null) continue;
            t.Step(t.isIndependentUpdate ? unscaledDt : dt);
        }
        stepping.Clear();
        tweens.RemoveAll(t => t.killed || t.sequenceParent != null);
    }

    public IEnumerable<Tween> Live()
    {
        foreach (var t in tweens)
            if (!t.killed) yield return t;
    }

    public List<Tween> Snapshot() => tweens.Where(t => !t.killed).ToList();

    public void Clear() => tweens.Clear();
}
