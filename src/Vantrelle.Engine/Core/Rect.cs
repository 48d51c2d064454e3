/*
 * Stores one corner and a size, and works out edges, corners and centre from them on each read.
 * Setting an edge moves that edge alone and so changes the size, while setting position or center
 * moves the whole rectangle. Sizes may be negative, since no constructor or setter checks them.
 */
using System.Numerics;

namespace Vantrelle.Engine.Core;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) =>
        new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// The old maximum is read before x changes, so the far edge stays put: with x 2 and width 3,
    /// setting xMin to 4 keeps xMax at 5 and leaves width 1.
    /// </summary>
    public float xMin { readonly get => x; set { float max = xMax; x = value; width = max - x; } }
    public float yMin { readonly get => y; set { float max = yMax; y = value; height = max - y; } }
    public float xMax { readonly get => x + width; set => width = value - x; }
    public float yMax { readonly get => y + height; set => height = value - y; }

    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public Vector2 min => new(xMin, yMin);
    public Vector2 max => new(xMax, yMax);

    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set { x = value.X - width / 2f; y = value.Y - height / 2f; }
    }

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point)
    {
        // Sorting the edges lets a negative size work: x 5 with width -2 covers 3 up to, but not
        // including, 5.
        float x0 = Math.Min(xMin, xMax), x1 = Math.Max(xMin, xMax);
        float y0 = Math.Min(yMin, yMax), y1 = Math.Max(yMin, yMax);
        return point.X >= x0 && point.X < x1 && point.Y >= y0 && point.Y < y1;
    }

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>
    /// Strict comparisons mean that rectangles which merely share an edge don't overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Compares floats exactly, with no tolerance.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() =>
        FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
