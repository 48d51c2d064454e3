/*
 * Measures and arranges children in a row or column, with the subclass's MainAxis choosing the
 * direction (0 horizontal, 1 vertical). Along that axis child sizes and gaps add up; across it the
 * largest child counts. Arrange handles one axis per call and reads the group's own rect, which
 * must already have its size on that axis.
 */
namespace Vantrelle.Engine.UI;

/// <summary>Lines its children up along one axis with spacing; optionally sizes them (control) and spreads them (expand).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    internal abstract int MainAxis { get; }

    bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    float Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;
    float PadStart(int axis) => axis == 0 ? padding.left : padding.top;

    /// <summary>
    /// A controlled axis takes the size from the layout pass; otherwise the child's current size
    /// stands, for minimum and preferred alike.
    /// </summary>
    float ChildSize(RectTransform c, int axis, LayoutPass pass, bool preferred) =>
        Control(axis) ? (preferred ? pass.Pref(c, axis) : pass.Min(c, axis)) : Size(c, axis);

    internal override float Preferred(int axis, LayoutPass pass) => Measure(axis, pass, true);
    internal override float Minimum(int axis, LayoutPass pass) => Measure(axis, pass, false);

    float Measure(int axis, LayoutPass pass, bool preferred)
    {
        var kids = LayoutChildren();
        float total = Pad(axis);
        if (axis == MainAxis)
        {
            foreach (var c in kids) total += ChildSize(c, axis, pass, preferred);
            if (kids.Count > 1) total += spacing * (kids.Count - 1);
        }
        else
        {
            float m = 0;
            foreach (var c in kids) m = MathF.Max(m, ChildSize(c, axis, pass, preferred));
            total += m;
        }
        return total;
    }

    internal override void Arrange(int axis, LayoutPass pass)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        float inner = Size(rectTransform, axis) - Pad(axis);
        float align = AlignFraction(axis);
        if (axis != MainAxis)
        {
            foreach (var c in kids)
            {
                float size = ChildSize(c, axis, pass, true);
                // Stretching fills the inner size but never goes below the preferred size, so a
                // large child overflows.
                if (Control(axis) && (Expand(axis) || pass.Flexible(c, axis) > 0)) size = MathF.Max(size, inner);
                float offset = PadStart(axis) + (inner - size) * align;
                Place(c, axis, offset, size);
            }
            return;
        }

        var sizes = new float[kids.Count];
        float used = 0, flexTotal = 0;
        var flex = new float[kids.Count];
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = ChildSize(kids[i], axis, pass, true);
            // Expand gives each child a weight of at least 1, so children without flexibility
            // share the space too.
            flex[i] = Expand(axis) ? MathF.Max(1, pass.Flexible(kids[i], axis)) : pass.Flexible(kids[i], axis);
            used += sizes[i];
            flexTotal += flex[i];
        }
        used += spacing * (kids.Count - 1);
        float extra = inner - used;
        float slotExtra = 0;
        // With inner 300, spacing 10, sizes 50 and 100 and equal weights, extra is 140 and the
        // controlled sizes become 120 and 170. When space is short nothing shrinks, and the line
        // runs past the end.
        if (extra > 0 && flexTotal > 0)
        {
            if (Control(axis))
                for (int i = 0; i < kids.Count; i++) sizes[i] += extra * flex[i] / flexTotal;
            else
                slotExtra = extra;
            // The space is now spent on sizes or slots; keeping it would also shift the start of
            // the line.
            extra = 0;
        }
        float pos = PadStart(axis) + MathF.Max(0, extra) * align;
        for (int i = 0; i < kids.Count; i++)
        {
            // Uncontrolled children keep their size and are aligned inside a widened slot: 70
            // spare moves a centred child by 35.
            float slot = sizes[i] + (flexTotal > 0 ? slotExtra * flex[i] / flexTotal : 0);
            float offset = pos + (slot - sizes[i]) * align;
            Place(kids[i], axis, offset, sizes[i]);
            pos += slot + spacing;
        }
    }
}
