namespace Vantrelle.Engine.Tweening;

/// <summary>A tween of one value from where it stands (read when it starts) to an end value.</summary>
public abstract class Tweener : Tween
{
    internal float duration;
    internal override double LoopDuration => duration;

    /// <summary>
    /// Plays a tween that has ended (completed or killed) again from its start, as a new tween with the same
    /// settings and callbacks would play: it starts on the next tween step and reads its start value then. Handles
    /// of its earlier play stop reaching it. A tween still running, or one inside a sequence, is left alone (false).
    /// </summary>
    public bool Replay()
    {
        if (!killed || sequenceParent != null) return false;
        killed = started = completed = paused = false;
        time = 0;
        completedLoops = 0;
        version++;
        DOTween.Manager.AddAgain(this);
        return true;
    }

    /// <summary>Progress 0..1 of the current round through the ease.</summary>
    internal float EasedProgress(double pos) =>
        duration <= 0 ? 1f : EaseCurves.Evaluate(ease == Ease.Unset ? DOTween.defaultEaseType : ease, (float)(pos / duration));
}

/// <summary>Tweens a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class TweenerCore<T> : Tweener
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start = default!;
    internal T endValue;

    internal TweenerCore(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = Math.Max(0f, duration);
        this.lerp = lerp;
    }

    public T startValue => start;
    public T EndValue => endValue;

    internal override void Startup() => start = getter();

    internal override void Render(double pos, bool forward) => setter(lerp(start, endValue, EasedProgress(pos)));

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the start is read again now.</summary>
    public TweenerCore<T> ChangeEndValue(T newEndValue, bool snapStartValue = false)
    {
        endValue = newEndValue;
        if (snapStartValue && started) start = getter();
        return this;
    }
}
