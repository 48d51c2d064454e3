namespace Vantrelle.Engine.Tweening;

/// <summary>
/// A tween one owner makes again and again (a flash on every hit): a tween of it that has ended is played again
/// instead of a new one being made, so the tween and its closures are made once. Tweens still running are left
/// to run and a new one is made beside them, as a new call would. Each play's own values (the end value, the
/// completion) are set on the tween <see cref="Play"/> returns.
/// </summary>
public sealed class TweenRecycler<T> where T : Tweener
{
    readonly Func<T> make;
    readonly List<T> kept = new(2);

    /// <param name="make">Makes a new tween with the settings every play shares.</param>
    public TweenRecycler(Func<T> make) => this.make = make;

    /// <summary>The tweens made so far (at most as many as ever ran at once).</summary>
    public int Made => kept.Count;

    /// <summary>Starts a play: an ended tween played again, or a new one.</summary>
    public T Play()
    {
        foreach (var t in kept)
            if (t.Replay()) return t;
        var made = make();
        kept.Add(made);
        return made;
    }
}
