using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// The drawing order of a canvas: depth first in child order, each object's graphic before its children.
/// For hit testing each graphic comes with what it inherits: whether the canvas groups above let it catch the
/// pointer, and the chain of masks it sits in.
/// </summary>
internal static class CanvasWalker
{
    internal struct Entry
    {
        public Graphic graphic;
        public bool blocksRaycasts;
        public int mask;            // index into the mask list, -1 for none
    }

    internal struct MaskNode
    {
        public RectMask2D mask;
        public int parent;
    }

    public static void Collect(Transform root, List<Entry> into, List<MaskNode> masks)
    {
        into.Clear();
        masks.Clear();
        Walk(root, into, masks, true, -1, true);
    }

    static void Walk(Transform t, List<Entry> into, List<MaskNode> masks, bool blocks, int mask, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (!isRoot && go.GetComponent<Canvas>() is { enabled: true } nested && nested.isRootCanvas) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled) into.Add(new Entry { graphic = g, blocksRaycasts = blocks, mask = mask });
        var m = go.GetComponent<RectMask2D>();
        if (m != null && m.enabled)
        {
            masks.Add(new MaskNode { mask = m, parent = mask });
            mask = masks.Count - 1;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into, masks, blocks, mask, false);
    }
}
