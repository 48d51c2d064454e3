/*
 * Derives a column count from the constraint, then rows, preferred size and child positions from
 * that count. Children take cellSize whatever they prefer themselves. Row count depends on the
 * rect's current width under the Flexible constraint, so the width must be settled before the
 * vertical axis is measured or arranged.
 */
using System.Numerics;

namespace Vantrelle.Engine.UI;

/// <summary>Places its children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    int Columns(int count, float width)
    {
        if (count == 0) return 1;
        // Fixed rows round up: 7 children in 3 rows need 3 columns. Flexible adds one spacing
        // because n columns have n - 1 gaps: width 320, cells 100 and spacing 10 give 330 / 110 =
        // 3. The 0.001 keeps an exact fit from being rounded down.
        return constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, Math.Min(count, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)))),
        };
    }

    internal override float Preferred(int axis, LayoutPass pass)
    {
        int n = LayoutChildren().Count;
        // No width is known yet, so Flexible asks for a nearly square block: 5 children want 3
        // columns.
        int cols = constraint == Constraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0);
        if (axis == 1) cols = Columns(n, Size(rectTransform, 0));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override float Minimum(int axis, LayoutPass pass) =>
        axis == 0 ? padding.horizontal + cellSize.X : Preferred(1, pass);

    internal override void Arrange(int axis, LayoutPass pass)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        int cols = Columns(kids.Count, Size(rectTransform, 0));
        int rows = (kids.Count + cols - 1) / cols;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Alignment moves the whole block: 100 left over starts it 50 further in when centred.
        float startX = padding.left + (Size(rectTransform, 0) - padding.horizontal - usedW) * AlignFraction(0);
        float startY = padding.top + (Size(rectTransform, 1) - padding.vertical - usedH) * AlignFraction(1);
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) Place(kids[i], 0, startX + col * (cellSize.X + spacing.X), cellSize.X);
            else Place(kids[i], 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
