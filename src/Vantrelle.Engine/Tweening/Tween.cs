using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tweening;

/// <summary>
/// Something that plays over time: a single value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// Time runs on the frame loop's scaled delta unless <c>SetUpdate(true)</c> asks for unscaled time.
/// Configure it right after creating it (the Set*/On* extensions); it starts on the next tween step.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal object? id;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.Unset;
    internal bool isIndependentUpdate;
    internal bool autoKill = true;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal Action? onStartup;    // the shortcut's own start step, before the user's OnStart

    internal bool killed, started, completed, paused;
    internal Sequence? sequenceParent;
    internal double time;          // local time, delay included
    internal int completedLoops;
    internal bool listed;          // in the manager's list of root tweens
    internal int addedInStep;      // the manager's step count when it was listed
    internal int version;          // counts the times the tween was played again

    /// <summary>
    /// A handle that reaches this play of the tween only: once the tween has been played again for someone else,
    /// the handle does nothing.
    /// </summary>
    public TweenHandle Handle => new(this, version);

    /// <summary>What the tween works on (for Kill/IsTweening by target). Set by the shortcut that made it.</summary>
    public object? Target => target;

    /// <summary>Length of one round without the delay.</summary>
    internal abstract double LoopDuration { get; }

    /// <summary>Length inside a sequence: delay plus every round (an endless tween counts one round).</summary>
    internal double TotalLength => delay + LoopDuration * Math.Max(1, loops);

    /// <summary>Show the state at position <paramref name="pos"/> (0..LoopDuration) of the current round.</summary>
    internal abstract void Render(double pos, bool forward);

    /// <summary>Called once, when the delay has passed for the first time (start values are read here).</summary>
    internal virtual void Startup() { }

    /// <summary>A sequence looping round again re-arms its callbacks and children.</summary>
    internal virtual void RewindForLoop() { }

    internal void OnStartInternal(Action action) => onStartup += action;

    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && !paused && !completed;
    public bool IsComplete() => completed;
    public float Duration(bool includeLoops = true) =>
        (float)(includeLoops ? (loops < 0 ? double.PositiveInfinity : LoopDuration * loops) : LoopDuration);
    public float Elapsed(bool includeLoops = true)
    {
        double p = Math.Max(0, time - delay);
        if (!includeLoops && LoopDuration > 0) p -= completedLoops * LoopDuration;
        return (float)p;
    }
    public int CompletedLoops() => completedLoops;

    public void Pause() => paused = true;
    public void Play() => paused = false;
    public void TogglePause() => paused = !paused;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        if (killed) return;
        killed = true;
        SafeInvoke(onKill);
    }

    /// <summary>Jumps to the end state and fires the completion (an endless tween ends its current round).</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (loops >= 0)
        {
            AdvanceTo(TotalLength, forceEnd: true);
            return;
        }
        // Endless: end on the current round's end state.
        AdvanceTo(Math.Max(time, delay), forceEnd: true);
        if (killed || completed) return;
        RenderSafe(RoundEnd(completedLoops), !IsBackRound(completedLoops));
        if (killed) return;
        completedLoops++;
        SafeInvoke(onStepComplete);
        if (killed) return;
        SafeInvoke(onUpdate);
        if (killed) return;
        Finish();
    }

    /// <summary>Steps root tweens by the frame's delta.</summary>
    internal void Step(double dt)
    {
        if (paused || killed || completed) return;
        AdvanceTo(time + dt, forceEnd: false);
    }

    /// <summary>Moves the local clock to <paramref name="newTime"/> and fires what was crossed, in order.</summary>
    internal void AdvanceTo(double newTime, bool forceEnd)
    {
        if (killed || completed) return;
        if (newTime < time)
        {
            // Only a yoyo-ing sequence plays its children backwards: show the values, fire nothing.
            RenderQuietlyAt(newTime);
            return;
        }
        time = newTime;
        if (time < delay && !forceEnd) return;
        if (!started)
        {
            started = true;
            if (!TargetAlive()) { EndQuietly(); return; }
            try { Startup(); onStartup?.Invoke(); }
            catch (Exception e) { Fail(e); return; }
            SafeInvoke(onStart);
            if (killed) return;
        }

        double ld = LoopDuration;
        double p = Math.Max(0, time - delay);
        bool finite = loops >= 0;
        int total = Math.Max(1, loops);
        if (ld <= 0)
        {
            RenderSafe(0, true);
            if (killed) return;
            SafeInvoke(onUpdate);
            if (killed) return;
            if (!finite) return;
            completedLoops = total;
            SafeInvoke(onStepComplete);
            Finish();
            return;
        }

        long loopIndex = (long)Math.Floor(p / ld + 1e-9);
        bool done = finite && (loopIndex >= total || forceEnd);
        long crossed = finite ? Math.Min(loopIndex, total) : loopIndex;
        if (forceEnd && finite) crossed = total;
        while (completedLoops < crossed)
        {
            RenderSafe(RoundEnd(completedLoops), !IsBackRound(completedLoops));
            if (killed) return;
            completedLoops++;
            SafeInvoke(onStepComplete);
            if (killed) return;
            if (completedLoops < total || !finite)
            {
                RewindForLoop();
            }
        }
        if (done)
        {
            SafeInvoke(onUpdate);
            if (killed) return;
            Finish();
            return;
        }
        double pos = p - loopIndex * ld;
        bool back = IsBackRound(loopIndex);
        RenderSafe(back ? ld - pos : pos, !back);
        if (killed) return;
        SafeInvoke(onUpdate);
    }

    /// <summary>Shows the values at a local time without firing anything.</summary>
    internal void RenderQuietlyAt(double localTime)
    {
        time = localTime;
        if (started && !killed) RenderSafe(Math.Clamp(localTime - delay, 0, LoopDuration), false);
    }

    // End of round i: a yoyo round that runs backwards ends at its start.
    double RoundEnd(long round) => IsBackRound(round) ? 0 : LoopDuration;

    bool IsBackRound(long round) => loopType == LoopType.Yoyo && (round & 1) == 1;

    void Finish()
    {
        completed = true;
        SafeInvoke(onComplete);
        if (sequenceParent == null && autoKill && !killed)
        {
            killed = true;
            SafeInvoke(onKill);
        }
    }

    void RenderSafe(double pos, bool forward)
    {
        if (!TargetAlive()) { EndQuietly(); return; }
        try { Render(pos, forward); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>The target's object was destroyed: the tween just stops, no callbacks, no log.</summary>
    internal void EndQuietly() => killed = true;

    bool TargetAlive() => target is not EngineObject o || o.IsAlive;

    void Fail(Exception e)
    {
        killed = true;
        if (!TargetAlive()) return;
        Debug.LogError($"Tween on {DescribeTarget()} stopped: {e.Message}");
    }

    string DescribeTarget() => target switch
    {
        EngineObject o => $"\"{o.name}\"",
        null => "(no target)",
        _ => target.GetType().Name,
    };

    void SafeInvoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>A routine can wait for the tween: <c>yield return tween.WaitForCompletion();</c></summary>
    public IEnumerator<object?> WaitForCompletion()
    {
        while (!killed && !completed) yield return null;
    }

    internal bool Matches(object targetOrId) =>
        Equals(target, targetOrId) || (id != null && Equals(id, targetOrId));
}
