using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>The drawing order of a canvas: depth first in child order, each object's graphics before its children.</summary>
internal static class CanvasWalker
{
    public static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var g in t.gameObject.GetComponents<Graphic>())
            if (g.enabled) into.Add(g);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }
}
