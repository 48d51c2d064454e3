/*
 * Supplies the small value types and maths that engine code builds on. Color and Color32 hold the
 * same four channels as floats and bytes and convert into each other implicitly, with clamping and
 * rounding on the way to bytes. Rect stores a corner and a size and derives its other edges from
 * them on each read. Mathf is stateless, and its Clamp01 also bounds the colour blends. Random is
 * the one part with shared state: a single generator, replaced by InitState and used only under
 * its lock.
 */
using System.Numerics;

namespace Vantrelle.Engine.Core;

/// <summary>A colour with float channels, usually 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Nothing here limits the range: constructors and operators keep values above 1 or below 0.
    /// Clamping happens only on conversion to Color32.
    /// </summary>
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Extrapolates when t lies outside 0..1: from 0 to 0.5 with t = 2 a channel becomes 1.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Multiplies channel by channel, alpha included, so tinting with a half-transparent colour
    /// also halves the alpha.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Compares floats exactly, so two colours that print alike after rounding to three decimals
    /// can still differ.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping first keeps the product within 0..255, so the cast cannot overflow. Math.Round
    /// sends halves to the even number: 0.5 gives 127.5 and becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        // The casts drop the fraction instead of rounding: from 0 to 255 at t = 0.5 gives 127,
        // while blending as Color and converting gives 128.
        return new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t),
            (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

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
    /// Moves the left edge and keeps the right one. The old xMax must be read before x changes,
    /// because it is computed from x: with x = 2 and width = 3, setting 4 leaves the right edge at
    /// 5 and makes width 1. A value past the right edge gives a negative width.
    /// </summary>
    public float xMin { readonly get => x; set { float max = xMax; x = value; width = max - x; } }
    public float yMin { readonly get => y; set { float max = yMax; y = value; height = max - y; } }
    /// <summary>
    /// Keeps x and changes only the width, so x = 2 with xMax set to 10 gives width 8.
    /// </summary>
    public float xMax { readonly get => x + width; set => width = value - x; }
    public float yMax { readonly get => y + height; set => height = value - y; }

    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public Vector2 min => new(xMin, yMin);
    public Vector2 max => new(xMax, yMax);

    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        // Uses the current size, so when both change, set the size first; a later size change
        // grows from the minimum corner and shifts the centre.
        set { x = value.X - width / 2f; y = value.Y - height / 2f; }
    }

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point)
    {
        // Sorts the edges so that a negative size still works: x = 5 with width -3 covers 2 up to
        // 5.
        float x0 = Math.Min(xMin, xMax), x1 = Math.Max(xMin, xMax);
        float y0 = Math.Min(yMin, yMax), y1 = Math.Max(yMin, yMax);
        return point.X >= x0 && point.X < x1 && point.Y >= y0 && point.Y < y1;
    }

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>
    /// The strict comparisons mean that rectangles which only share an edge do not overlap, such as
    /// 0..1 beside 1..2. Edges are not sorted here as they are in Contains.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() =>
        FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}

/// <summary>Single-precision maths helpers.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>
    /// The smallest positive float, far too small to serve as a rounding tolerance; use
    /// Approximately for that.
    /// </summary>
    public static readonly float Epsilon = float.Epsilon;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends return 0 to avoid dividing by zero. A descending range works too: from 10 to 0,
    /// the value 4 gives -6 / -10 = 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// The minimum is tested first and a reversed range does not throw. NaN fails both comparisons
    /// and passes through.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// Throws OverflowException for int.MinValue, which has no positive counterpart.
    /// </summary>
    public static int Abs(int i) => Math.Abs(i);
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Exp(float p) => MathF.Exp(p);
    public static float Log(float f) => MathF.Log(f);
    public static float Log(float f, float p) => MathF.Log(f) / MathF.Log(p);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. RoundToInt follows the
    /// same rule.
    /// </summary>
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>
    /// Floors before the cast because a cast alone cuts towards zero: -1.5 gives -2 here, not -1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    public static float Min(params float[] values)
    {
        // An empty array yields 0 instead of an exception, so callers cannot tell it from a real
        // minimum of 0.
        if (values.Length == 0) return 0f;
        float m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    public static float Max(params float[] values)
    {
        if (values.Length == 0) return 0f;
        float m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so 1000 and 1000.0005 match. The tiny
    /// floor lets 0 equal 0 under the strict comparison, but 0 and 0.000001 do not match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so it cannot overshoot: 3 towards 10
    /// by 2 gives 5, and 9 gives 10. A negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>
    /// Floor makes negative input wrap upwards: -30 with length 360 gives -30 + 360 = 330. The
    /// clamp catches rounding that would fall just outside the range. Length must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // Wraps over a full there-and-back trip, then folds the second half: t = 5 with length 3
        // stays 5 in 0..6 and gives 3 - 2 = 1.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends; t = 0.25 becomes about 0.156.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    public static float DeltaAngle(float current, float target)
    {
        // Finds the shorter way round: 350 to 10 gives 20, while 10 to 350 wraps to 340 and
        // becomes -20. A half turn comes out as +180.
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
}

/// <summary>
/// The engine's seedable random numbers. Each host reseeds it when it starts (from its seed, else the clock).
/// Code in a namespace that also imports System may need <c>using Random = Vantrelle.Engine.Core.Random;</c>.
/// </summary>
public static class Random
{
    private static System.Random _rng = new();
    /// <summary>
    /// Guards both use and replacement of _rng, since a System.Random instance does not support
    /// concurrent calls.
    /// </summary>
    private static readonly object Gate = new();

    public static void InitState(int seed)
    {
        lock (Gate) _rng = new System.Random(seed);
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float value
    {
        get
        {
            // Draws one of 2^24 + 1 whole steps; the upper bound of Next is exclusive, so 16777216
            // can occur and gives exactly 1. Each step fits a float without rounding.
            lock (Gate) return (float)(_rng.Next(0, 16777217) / 16777216.0);
        }
    }

    /// <summary>An int from minInclusive up to but not including maxExclusive (minInclusive when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        // Returns without drawing, so an empty range does not advance the sequence.
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * MathF.PI * 2f;
            // The square root spreads points evenly over the area; a plain radius would crowd them
            // at the centre. Half the points fall within radius 0.707. Angle and radius take two
            // draws, in that order, which matters for seeded results.
            float radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector2 onUnitCircle
    {
        get
        {
            float angle = value * MathF.PI * 2f;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    internal static void Reset(int? seed) => InitState(seed ?? Environment.TickCount);
}
