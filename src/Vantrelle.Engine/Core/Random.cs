using System.Numerics;

namespace Vantrelle.Engine.Core;

/// <summary>
/// The engine's seedable random numbers. Each host reseeds it when it starts (from its seed, else the clock).
/// Code in a namespace that also imports System may need <c>using Random = Vantrelle.Engine.Core.Random;</c>.
/// </summary>
public static class Random
{
    private static System.Random _rng = new();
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
            lock (Gate) return (float)(_rng.Next(0, 16777217) / 16777216.0);
        }
    }

    /// <summary>An int from minInclusive up to but not including maxExclusive (minInclusive when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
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
