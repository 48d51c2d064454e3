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
    public static List<Canvas> RootsBottomFirst()
    {
        var list = new List<Canvas>();
        foreach (var c in canvases)
            if (c.IsAlive && c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        list.Sort(Canvas.CompareDrawOrder);
        return list;
    }

    /// <summary>Lays out every root canvas for the current view size.</summary>
    public static void LayoutAll()
    {
        foreach (var c in RootsBottomFirst()) c.UpdateLayout();
    }
}
