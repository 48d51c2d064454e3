/*
 * Steps routines, each held as a stack of enumerators, and makes delayed calls to methods found by
 * name. Start runs a routine at once up to its first wait; SetWait records that wait, and
 * RunRoutines or RunEndOfFrame later resumes it through Advance. Stopping or cancelling marks an
 * entry and lowers its owner's count, and a later sweep takes it out, so game code can stop things
 * while the loops walk the lists by index. The lists are static and have no lock, so calls must
 * not overlap between threads.
 */
using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Runs routines and delayed calls for the frame loop.</summary>
internal static class Scheduler
{
    internal enum Wait : byte { Frame, Scaled, Unscaled, EndOfFrame, Custom, Routine, Task }

    /// <summary>
    /// Added to the clock before comparing, so a wait that ends a rounding error after the current
    /// time doesn't cost another frame.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private static readonly List<Coroutine> Running = new();
    /// <summary>
    /// Swapped with _endOfFrameRun at each end-of-frame phase: a routine that yields
    /// WaitForEndOfFrame again during the phase joins the other list and waits for the next one.
    /// </summary>
    private static List<Coroutine> _endOfFrame = new();
    private static List<Coroutine> _endOfFrameRun = new();
    private static readonly List<InvokeEntry> Invokes = new();
    /// <summary>
    /// Failed lookups are stored as null too, so a missing method is searched for once per type and
    /// name.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    /// <summary>
    /// Counts routines that are done but still sit in Running until Compact removes them.
    /// </summary>
    private static int _finished;
    private static int _cancelledInvokes;

    private sealed class InvokeEntry
    {
        public Behaviour owner = null!;
        public string name = "";
        public MethodInfo method = null!;
        public double due;
        /// <summary>
        /// Zero or less means a single call.
        /// </summary>
        public double period;
        public bool cancelled;
    }

    public static int RunningCount => Running.Count - _finished;

    public static void Reset()
    {
        Running.Clear();
        _endOfFrame.Clear();
        _endOfFrameRun.Clear();
        Invokes.Clear();
        _finished = 0;
        _cancelledInvokes = 0;
    }

    // ---------------------------------------------------------------- routines

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner, rootEnumerator = routine };
        if (routine == null)
        {
            Debug.LogError($"StartCoroutine on \"{owner.name}\" was given no routine");
            c.done = true;
            return c;
        }
        // A refused routine is marked done directly, not through Finish, because it was never
        // counted or added to Running.
        if (owner._destroyed || owner._dying || !owner._gameObject._activeInHierarchy || World.IsPrototypeTree(owner._gameObject))
        {
            Debug.LogError($"Routine couldn't be started: \"{owner.name}\" is inactive or destroyed");
            c.done = true;
            return c;
        }
        owner._routineCount++;
        c.stack.Add(routine);
        // Added before the first step, because a routine that ends within that step goes through
        // Finish, which counts it as an entry of Running.
        Running.Add(c);
        Advance(c);
        return c;
    }

    public static void Stop(Coroutine c)
    {
        if (c.done) return;
        Finish(c);
    }

    public static void StopByEnumerator(Behaviour owner, IEnumerator routine)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            var c = Running[i];
            if (!c.done && c.owner == owner && c.rootEnumerator == routine) Finish(c);
        }
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner._routineCount == 0) return;
        for (int i = 0; i < Running.Count; i++)
        {
            var c = Running[i];
            if (!c.done && c.owner == owner) Finish(c);
        }
    }

    /// <summary>
    /// Leaves the entry in Running for Compact. A routine waiting for this one isn't resumed here:
    /// Advance does that after a normal end, otherwise RunRoutines sees done on its next pass.
    /// </summary>
    private static void Finish(Coroutine c)
    {
        c.done = true;
        c.stack.Clear();
        c.waitObject = null;
        if (c.owner != null) c.owner._routineCount--;
        _finished++;
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    private static void Advance(Coroutine c)
    {
        while (!c.done)
        {
            var top = c.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                if (!c.done) Finish(c);
                return;
            }
            // The routine may have been stopped from inside its own MoveNext, which has already
            // emptied the stack.
            if (c.done) return;
            if (!moved)
            {
                // The innermost enumerator ended, so its parent goes on in the same frame; the
                // routine ends when none is left.
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    // A routine waiting for this one goes on in the same frame.
                    var waiter = c.waiter;
                    c.waiter = null;
                    // The waiter may have been stopped or moved on to another wait, so both are
                    // checked before resuming it.
                    if (waiter is { done: false, wait: Wait.Routine } && waiter.waitObject == c) Advance(waiter);
                    return;
                }
                continue;
            }
            if (SetWait(c, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once (a nested routine).</summary>
    private static bool SetWait(Coroutine c, object? yielded)
    {
        c.waitObject = null;
        // RunRoutines skips the routine until the next frame, so even WaitForSeconds of 0 yielded
        // in frame 10 resumes no earlier than frame 11.
        c.resumeFrame = Time.frameCount + 1;
        switch (yielded)
        {
            case null:
                c.wait = Wait.Frame;
                return true;
            case WaitForSeconds s:
                c.wait = Wait.Scaled;
                c.until = Time.timeAsDouble + s.seconds;
                return true;
            case WaitForSecondsRealtime r:
                c.wait = Wait.Unscaled;
                c.until = Time.unscaledTimeAsDouble + r.seconds;
                return true;
            case WaitForEndOfFrame:
                c.wait = Wait.EndOfFrame;
                if (!c.inEndOfFrameList)
                {
                    c.inEndOfFrameList = true;
                    _endOfFrame.Add(c);
                }
                return true;
            case Coroutine other:
                // Waiting for itself would never end, and a done routine needs no wait, so both
                // carry on at once.
                if (other.done || other == c) return false;
                c.wait = Wait.Routine;
                c.waitObject = other;
                // There is room for one waiter. A second one replaces the first, which RunRoutines
                // then resumes by checking done.
                other.waiter = c;
                return true;
            case CustomYieldInstruction custom:
                c.wait = Wait.Custom;
                c.waitObject = custom;
                return true;
            case Task task:
                c.wait = Wait.Task;
                c.waitObject = task;
                return true;
            case IEnumerator nested:
                // Advance steps the nested enumerator next, without waiting for a frame.
                c.stack.Add(nested);
                return false;
            default:
                c.wait = Wait.Frame;
                return true;
        }
    }

    /// <summary>The frame loop's routine phase: delayed calls, then every routine whose wait is over.</summary>
    public static void RunRoutines()
    {
        if (Invokes.Count > 0) RunInvokes();
        int frame = Time.frameCount;
        double now = Time.timeAsDouble + TimeEpsilon;
        double unscaledNow = Time.unscaledTimeAsDouble + TimeEpsilon;
        // Taken before the loop: routines started during it have already run their first step in
        // Start.
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = Running[i];
            if (c.done || c.resumeFrame > frame) continue;
            bool ready;
            switch (c.wait)
            {
                case Wait.Frame: ready = true; break;
                case Wait.Scaled: ready = now >= c.until; break;
                case Wait.Unscaled: ready = unscaledNow >= c.until; break;
                case Wait.Routine: ready = ((Coroutine)c.waitObject!).done; break;
                case Wait.Custom:
                    // keepWaiting can run game code, so an exception there is logged and ends this
                    // routine without stopping the others.
                    try { ready = !((CustomYieldInstruction)c.waitObject!).keepWaiting; }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                        Finish(c);
                        continue;
                    }
                    break;
                // Faulted and cancelled tasks count as completed, so the routine resumes after
                // those as well.
                case Wait.Task: ready = ((Task)c.waitObject!).IsCompleted; break;
                // End-of-frame waits land here and are left to RunEndOfFrame.
                default: ready = false; break;
            }
            if (ready) Advance(c);
        }
        Compact();
    }

    /// <summary>The end-of-frame phase: routines that yielded WaitForEndOfFrame before it.</summary>
    public static void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameRun) = (_endOfFrameRun, _endOfFrame);
        foreach (var c in _endOfFrameRun)
        {
            // Cleared before Advance, so the routine can join the list again if it yields another
            // end-of-frame wait.
            c.inEndOfFrameList = false;
            if (!c.done && c.wait == Wait.EndOfFrame) Advance(c);
        }
        _endOfFrameRun.Clear();
        Compact();
    }

    private static void Compact()
    {
        // Sweeps once the finished reach an eighth of the list or 64, whichever is less: with 100
        // entries 11 finished ones stay and 12 trigger it, with 1000 it takes 64.
        if (_finished == 0 || _finished < Running.Count / 8 && _finished < 64) return;
        int w = 0;
        // Moves live routines forward in place, which keeps their start order.
        for (int r = 0; r < Running.Count; r++)
            if (!Running[r].done) Running[w++] = Running[r];
        Running.RemoveRange(w, Running.Count - w);
        _finished = 0;
    }

    // ---------------------------------------------------------------- delayed calls

    public static void Invoke(Behaviour owner, string methodName, float delay, float period)
    {
        if (owner._destroyed || owner._dying) return;
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            Debug.LogError($"Invoke: \"{owner.name}\" has no method {owner.GetType().Name}.{methodName}() to call");
            return;
        }
        owner._invokeCount++;
        Invokes.Add(new InvokeEntry
        {
            owner = owner, name = methodName, method = method,
            due = Time.timeAsDouble + Math.Max(0f, delay), period = period,
        });
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            // Walks up from the most derived type, one level at a time, because reflection on a
            // derived type doesn't return private methods of its bases. Only overloads without
            // parameters match.
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            }
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// A null name cancels every call of the owner. Entries are just marked, since this may run
    /// inside a call made by RunInvokes.
    /// </summary>
    public static void CancelInvoke(Behaviour owner, string? methodName)
    {
        if (owner._invokeCount == 0) return;
        foreach (var e in Invokes)
        {
            if (e.cancelled || e.owner != owner || (methodName != null && e.name != methodName)) continue;
            e.cancelled = true;
            owner._invokeCount--;
            _cancelledInvokes++;
        }
    }

    public static bool IsInvoking(Behaviour owner, string? methodName)
    {
        if (owner._invokeCount == 0) return false;
        foreach (var e in Invokes)
            if (!e.cancelled && e.owner == owner && (methodName == null || e.name == methodName)) return true;
        return false;
    }

    private static void RunInvokes()
    {
        double now = Time.timeAsDouble + TimeEpsilon;
        // Calls added by the methods run below wait for the next pass, even with no delay.
        int count = Invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var e = Invokes[i];
            int calls = 0;
            // A repeating call catches up on missed times: due 1.0 with period 0.25 at time 1.6
            // runs three times and leaves due at 1.75. After 1000 calls in one pass the rest wait
            // for the next.
            while (!e.cancelled && e.due <= now && calls++ < 1000)
            {
                if (e.period > 0) e.due += e.period;
                else
                {
                    // Closed before the method runs, so IsInvoking inside it no longer counts this
                    // call, and CancelInvoke can't lower the owner's count twice.
                    e.cancelled = true;
                    e.owner._invokeCount--;
                    _cancelledInvokes++;
                }
                try { e.method.Invoke(e.owner, null); }
                catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        if (_cancelledInvokes > 0)
        {
            Invokes.RemoveAll(static e => e.cancelled);
            _cancelledInvokes = 0;
        }
    }
}
