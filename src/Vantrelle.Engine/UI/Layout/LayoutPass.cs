/*
 * Sizes and places a tree of rects in one synchronous call. Run makes one round per axis, in which
 * Control walks down from the root: a fitter sets a rect's size, a layout group arranges its
 * children, then the children follow. Both get their numbers from Pref and Min, which ask Element
 * once per rect and axis and cache the answer. When both rounds are done, ApplyTree writes the
 * positions.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// One layout run over a canvas: widths first (preferred sizes bottom-up, then fitters and groups top-down), then
/// heights the same way, so wrapped text measures its height at its final width.
/// </summary>
internal sealed class LayoutPass
{
    [ThreadStatic] internal static LayoutPass? Current;

    readonly Dictionary<(RectTransform, int), float> pref = new();
    readonly Dictionary<(RectTransform, int), float> min = new();

    [ThreadStatic] static LayoutPass? spare;
    /// <summary>
    /// A stack rather than one list, because a group measured inside Element is handed this pass
    /// and may ask for other rects while the outer list is still being enumerated.
    /// </summary>
    readonly Stack<List<ILayoutElement>> lists = new();

    List<ILayoutElement> Elements(RectTransform rt)
    {
        var list = lists.Count > 0 ? lists.Pop() : new List<ILayoutElement>(4);
        rt.gameObject.GetComponents(list);
        return list;
    }

    void Return(List<ILayoutElement> list)
    {
        list.Clear();
        lists.Push(list);
    }

    public static void Run(RectTransform root)
    {
        var pass = spare ?? new LayoutPass();
        // Taking the spare out of its slot makes a Run started inside this one build its own pass
        // instead of clearing these caches.
        spare = null;
        var outer = Current;
        Current = pass;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                // Drops what was measured in the width round, so heights are measured at the
                // widths just set.
                pass.pref.Clear();
                pass.min.Clear();
                pass.Control(root, axis);
            }
            root.ApplyTree();
        }
        finally
        {
            Current = outer;
            pass.pref.Clear();
            pass.min.Clear();
            spare = pass;
        }
    }

    void Control(RectTransform rt, int axis)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        // A leaf without a fitter has nothing to size or arrange here; its size comes from its
        // parent.
        if (rt.childCount == 0 && rt.gameObject.GetComponent<ContentSizeFitter>() == null) return;
        var fitter = rt.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.enabled)
        {
            var mode = axis == 0 ? fitter.horizontalFit : fitter.verticalFit;
            if (mode != ContentSizeFitter.FitMode.Unconstrained)
            {
                // The fitter runs before the group, so Arrange works with the size the rect ends
                // up with.
                float size = mode == ContentSizeFitter.FitMode.MinSize ? Min(rt, axis) : Pref(rt, axis);
                rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
            }
        }
        var group = rt.gameObject.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) group.Arrange(axis, this);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) Control(c, axis);
    }

    public float Pref(RectTransform rt, int axis, LayoutGroup? asking = null)
    {
        if (pref.TryGetValue((rt, axis), out var v)) return v;
        v = Element(rt, axis, preferred: true);
        pref[(rt, axis)] = v;
        return v;
    }

    public float Min(RectTransform rt, int axis, LayoutGroup? asking = null)
    {
        if (min.TryGetValue((rt, axis), out var v)) return v;
        v = Element(rt, axis, preferred: false);
        min[(rt, axis)] = v;
        return v;
    }

    public float Flexible(RectTransform rt, int axis)
    {
        float best = 0;
        int prio = int.MinValue;
        var elements = Elements(rt);
        foreach (var e in elements)
        {
            if (e is Behaviour b && !b.enabled) continue;
            if (e is LayoutGroup) continue;
            float f = axis == 0 ? e.flexibleWidth : e.flexibleHeight;
            // A negative value means no opinion; if nobody has one the result is 0.
            if (f < 0) continue;
            if (e.layoutPriority > prio) { prio = e.layoutPriority; best = f; }
            else if (e.layoutPriority == prio) best = MathF.Max(best, f);
        }
        Return(elements);
        return best;
    }

    // The highest-priority opinion wins; equal priorities take the largest.
    float Element(RectTransform rt, int axis, bool preferred)
    {
        float best = 0;
        int prio = int.MinValue;
        bool any = false;
        var elements = Elements(rt);
        foreach (var e in elements)
        {
            if (e is Behaviour b && !b.enabled) continue;
            float v;
            if (e is LayoutGroup g) v = preferred ? g.Preferred(axis, this) : g.Minimum(axis, this);
            else v = axis == 0 ? (preferred ? e.preferredWidth : e.minWidth) : (preferred ? e.preferredHeight : e.minHeight);
            if (v < 0) continue;
            // With 50 and 80 at priority 1 the result is 80; a further 30 at priority 2 replaces
            // it with 30.
            if (!any || e.layoutPriority > prio) { prio = e.layoutPriority; best = v; any = true; }
            else if (e.layoutPriority == prio) best = MathF.Max(best, v);
        }
        Return(elements);
        // Preferred is never below minimum: 30 against a minimum of 45 gives 45. Min calls Element
        // with preferred false, so this goes one level deep.
        if (preferred) best = MathF.Max(best, Min(rt, axis));
        return best;
    }
}
