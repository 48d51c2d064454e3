using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Arranges its active children (those without an ignoring <see cref="LayoutElement"/>).</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    internal RectTransform rectTransform => (RectTransform)transform;

    [NonSerialized] List<RectTransform>? children;

    /// <summary>The children the group arranges (a list reused by the group).</summary>
    internal List<RectTransform> LayoutChildren()
    {
        var list = children ??= new List<RectTransform>();
        list.Clear();
        foreach (Transform c in transform)
        {
            if (c is not RectTransform rt || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Preferred size along an axis (0 horizontal, 1 vertical), from the children's.</summary>
    internal abstract float Preferred(int axis, LayoutPass pass);
    internal abstract float Minimum(int axis, LayoutPass pass);

    /// <summary>Sizes and places the children along an axis.</summary>
    internal abstract void Arrange(int axis, LayoutPass pass);

    // Asked outside a layout run (by game code), the sizes are measured afresh.
    public float minWidth => (LayoutPass.Current ?? new LayoutPass()).Min(rectTransform, 0, this);
    public float preferredWidth => (LayoutPass.Current ?? new LayoutPass()).Pref(rectTransform, 0, this);
    public float flexibleWidth => -1;
    public float minHeight => (LayoutPass.Current ?? new LayoutPass()).Min(rectTransform, 1, this);
    public float preferredHeight => (LayoutPass.Current ?? new LayoutPass()).Pref(rectTransform, 1, this);
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>0, 0.5 or 1: where along an axis the alignment puts leftover space (y measured from the top).</summary>
    internal float AlignFraction(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child by its top-left offset inside this rect, with a size along one axis.</summary>
    internal static void Place(RectTransform child, int axis, float offsetFromStart, float size)
    {
        var amin = child.anchorMin;
        var amax = child.anchorMax;
        var sd = child.sizeDelta;
        var ap = child.anchoredPosition;
        if (axis == 0)
        {
            amin.X = 0; amax.X = 0;
            sd.X = size;
            ap.X = offsetFromStart + child.pivot.X * size;
        }
        else
        {
            amin.Y = 1; amax.Y = 1;
            sd.Y = size;
            ap.Y = -offsetFromStart - (1 - child.pivot.Y) * size;
        }
        child.SetLayout(amin, amax, sd, ap);
    }

    internal static float Size(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;
}
