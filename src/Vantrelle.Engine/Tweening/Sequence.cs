/*
 * Plays child tweens and callbacks from one list ordered by start time. The building methods adopt
 * a tween, which detaches it from the manager, and stretch the length; from then on Render drives
 * it with positions relative to its start. A forward Render splits the step at the item boundaries
 * it crosses and passes each stop to RenderAt, while a backward one makes a single pass.
 * RewindForLoop must run before another round, since a callback fires once until its flag is
 * cleared.
 */
namespace Vantrelle.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Append puts an item after everything so far, Join runs it with the
/// last appended item, Insert places it at a time. Items crossed in one step run in timeline order.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public double at;
        public Tween? tween;
        public Action? callback;
        public bool fired;
    }

    readonly List<Item> items = new();
    double length;
    double lastAppendAt;

    internal Sequence() { }

    internal override double LoopDuration => length;

    /// <summary>
    /// With tweens of total length 2 and 3, Append then Join puts both at 0 and makes the length 3,
    /// so the next Append starts at 3.
    /// </summary>
    public Sequence Append(Tween t) => Insert(length, t, append: true);
    public Sequence Join(Tween t) => Insert(lastAppendAt, t, append: false);
    public Sequence Insert(float atPosition, Tween t) => Insert(Math.Max(0, atPosition), t, append: false);

    public Sequence Prepend(Tween t)
    {
        Adopt(t);
        // Shift first, so the new item at 0 is not moved along with the others.
        Shift(t.TotalLength);
        Add(new Item { at = 0, tween = t });
        lastAppendAt = 0;
        return this;
    }

    /// <summary>A wait; a negative one counts as none.</summary>
    public Sequence AppendInterval(float interval)
    {
        // Only the length grows; a later Join still starts with the last appended tween.
        if (interval > 0) length += interval;
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (interval > 0) Shift(interval);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(length, callback);

    public Sequence PrependCallback(Action callback)
    {
        Add(new Item { at = 0, callback = callback });
        return this;
    }

    public Sequence InsertCallback(double atPosition, Action callback)
    {
        Add(new Item { at = Math.Max(0, atPosition), callback = callback });
        length = Math.Max(length, atPosition);
        return this;
    }

    Sequence Insert(double at, Tween t, bool append)
    {
        if (!Adopt(t)) return this;
        Add(new Item { at = at, tween = t });
        if (append) lastAppendAt = at;
        length = Math.Max(length, at + t.TotalLength);
        return this;
    }

    bool Adopt(Tween t)
    {
        if (t == this || t.sequenceParent != null || t.started || t.killed)
        {
            Core.Debug.LogWarning("A tween can join one sequence only, before it has started.");
            return false;
        }
        t.sequenceParent = this;
        DOTween.Manager.Detach(t);
        // An endless tween has no finite end to place later items after, so it plays once here.
        if (t.loops < 0) t.loops = 1;
        return true;
    }

    void Shift(double by)
    {
        foreach (var i in items) i.at += by;
        length += by;
        lastAppendAt += by;
    }

    // Keep items ordered by start time; equal times keep the order they were added in.
    void Add(Item item)
    {
        int idx = items.Count;
        while (idx > 0 && items[idx - 1].at > item.at) idx--;
        items.Insert(idx, item);
    }

    double rendered;
    /// <summary>
    /// TakeStops empties this slot while the list is in use, so a nested sequence rendered
    /// meanwhile gets a list of its own.
    /// </summary>
    [ThreadStatic] static List<double>? spareStops;

    static List<double> TakeStops()
    {
        var list = spareStops ?? new List<double>();
        spareStops = null;
        return list;
    }

    internal override void Render(double pos, bool forward)
    {
        if (forward && pos > rendered)
        {
            // Stop at every start and end crossed on the way, so one long frame keeps the timeline's order.
            // Most frames cross none, and then nothing is gathered.
            List<double>? stops = null;
            foreach (var item in items)
            {
                // A boundary exactly at pos is left to the final RenderAt. Going from 0.5 to 2.5
                // with boundaries at 1 and 2 renders 1, 2, then 2.5.
                if (item.at > rendered && item.at < pos) (stops ??= TakeStops()).Add(item.at);
                if (item.tween is { } t)
                {
                    double end = item.at + t.TotalLength;
                    if (end > rendered && end < pos) (stops ??= TakeStops()).Add(end);
                }
            }
            if (stops != null)
            {
                stops.Sort();
                // NaN equals nothing, so the first stop passes; later equal stops, such as one
                // tween's end and the next one's start, render once.
                double last = double.NaN;
                foreach (var stop in stops)
                {
                    if (stop == last) continue;
                    last = stop;
                    RenderAt(stop, true);
                    // A callback may have killed this sequence; the list is still handed back
                    // before returning.
                    if (killed) break;
                }
                stops.Clear();
                spareStops = stops;
                if (killed) return;
            }
        }
        RenderAt(pos, forward);
        rendered = pos;
    }

    void RenderAt(double pos, bool forward)
    {
        foreach (var item in items)
        {
            if (killed) return;
            if (item.callback != null)
            {
                // The small tolerance absorbs rounding in summed times. The flag is set before the
                // call, so a callback that throws is not run again.
                if (forward && !item.fired && pos >= item.at - 1e-9)
                {
                    item.fired = true;
                    try { item.callback(); }
                    catch (Exception e) { Core.Debug.LogException(e); }
                }
                continue;
            }
            var t = item.tween!;
            if (t.killed) continue;
            if (forward)
            {
                // A tween whose end has passed is held at that end; one that started but now lies
                // ahead is put back to 0.
                if (pos >= item.at - 1e-9) t.AdvanceTo(Math.Min(pos - item.at, t.TotalLength), false);
                else if (t.started && !t.completed) t.AdvanceTo(Math.Max(0, pos - item.at), false);
            }
            else if (t.started)
            {
                // Going backward, callbacks stay silent and tweens not yet started are left alone.
                t.AdvanceTo(Math.Clamp(pos - item.at, 0, t.TotalLength), false);
            }
        }
    }

    internal override void RewindForLoop()
    {
        rendered = 0;
        foreach (var item in items)
        {
            item.fired = false;
            if (item.tween is not { } t || t.killed) continue;
            t.completed = false;
            t.completedLoops = 0;
            if (loopType == LoopType.Restart)
            {
                // Next round starts over: values back to the start, start values kept.
                t.RenderQuietlyAt(0);
            }
        }
    }

    internal int KillNested(object target, bool complete)
    {
        int n = 0;
        foreach (var item in items)
        {
            if (item.tween is not { } t || t.killed) continue;
            if (t.Matches(target))
            {
                if (complete) t.Complete();
                // The item stays in the list, so the timeline keeps its length; rendering skips
                // killed tweens.
                t.killed = true;
                n++;
            }
            else if (t is Sequence s) n += s.KillNested(target, complete);
        }
        return n;
    }

    internal bool ContainsTarget(object target)
    {
        foreach (var item in items)
        {
            if (item.tween is not { } t || t.killed) continue;
            if (t.Matches(target)) return true;
            if (t is Sequence s && s.ContainsTarget(target)) return true;
        }
        return false;
    }
}
