using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>The enabled canvases of the current host, in the order they were enabled.</summary>
internal static class UIRegistry
{
    static readonly List<Canvas> canvases = new();
    static int next;

    [ResetOnHostStart]
    static void ResetForHost()
    {
        canvases.Clear();
        roots.Clear();
        next = 0;
    }

    public static void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableIndex = next++;
        canvases.Add(c);
    }

    public static void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Live root canvases, bottom first (the order they are drawn in).</summary>
    static readonly List<Canvas> roots = new();

    /// <summary>Shared list: read it before asking again.</summary>
    public static List<Canvas> RootsBottomFirst()
    {
        var list = roots;
        list.Clear();
        foreach (var c in canvases)
            if (c.IsAlive && c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        list.Sort(Canvas.CompareDrawOrder);
        return list;
    }

    /// <summary>Lays out the root canvases that are new or whose view changed size (before pointer events).</summary>
    public static void LayoutStale()
    {
        var list = RootsBottomFirst();
        if (list.Count == 0) return;
        var copy = Borrow(list);
        try
        {
            foreach (var c in copy)
                if (c.NeedsLayout) c.UpdateLayout();
        }
        finally { Return(copy); }
    }

    /// <summary>Lays out every root canvas for the current view size.</summary>
    public static void LayoutAll()
    {
        var list = RootsBottomFirst();
        if (list.Count == 0) return;
        var copy = Borrow(list);
        try
        {
            foreach (var c in copy) c.UpdateLayout();
        }
        finally { Return(copy); }
    }

    // A layout may enable or disable canvases, so it walks a copy; the copy is kept for the next frame.
    static readonly Stack<List<Canvas>> spare = new();

    static List<Canvas> Borrow(List<Canvas> from)
    {
        var copy = spare.Count > 0 ? spare.Pop() : new List<Canvas>();
        copy.AddRange(from);
        return copy;
    }

    static void Return(List<Canvas> copy)
    {
        copy.Clear();
        spare.Push(copy);
    }
}
