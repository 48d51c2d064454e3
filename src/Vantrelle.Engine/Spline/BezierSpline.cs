using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Spline;

/// <summary>
/// A path of cubic Bézier segments in the object's local space: points[0] is the start, then each segment adds two
/// control points and an end point (3n + 1 points for n segments). Sampled by length, so a walker keeps one speed.
/// </summary>
public sealed class BezierSpline : Behaviour
{
    const int SamplesPerSegment = 32;

    readonly List<Vector3> points = new();
    float[]? cumulative;   // path length at each sample, world space
    Matrix4x4 builtFor;

    public int segmentCount => points.Count >= 4 ? (points.Count - 1) / 3 : 0;
    public IReadOnlyList<Vector3> localPoints => points;

    /// <summary>Replaces the path. Extra points that do not complete a segment are ignored (with a warning).</summary>
    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        points.Clear();
        points.AddRange(localPoints);
        if (points.Count >= 1 && (points.Count - 1) % 3 != 0)
            Debug.LogWarning($"Spline \"{name}\": {points.Count} points do not make whole segments (3n + 1); the rest is ignored.");
        cumulative = null;
    }

    /// <summary>A path through <paramref name="through"/> with smooth (Catmull-Rom style) control points.</summary>
    public void SetSmoothPath(IReadOnlyList<Vector3> through)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < through.Count; i++)
        {
            if (i > 0)
            {
                var p0 = through[Math.Max(0, i - 2)];
                var p1 = through[i - 1];
                var p2 = through[i];
                var p3 = through[Math.Min(through.Count - 1, i + 1)];
                list.Add(p1 + (p2 - p0) / 6f);
                list.Add(p2 - (p3 - p1) / 6f);
            }
            list.Add(through[i]);
        }
        SetPoints(list);
    }

    /// <summary>The local point at parameter u (0..segmentCount) of the raw curve.</summary>
    Vector3 LocalAt(float u)
    {
        int n = segmentCount;
        if (n == 0) return points.Count > 0 ? points[0] : Vector3.Zero;
        int seg = Math.Clamp((int)MathF.Floor(u), 0, n - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        var a = points[seg * 3];
        var b = points[seg * 3 + 1];
        var c = points[seg * 3 + 2];
        var d = points[seg * 3 + 3];
        float s = 1 - t;
        return s * s * s * a + 3 * s * s * t * b + 3 * s * t * t * c + t * t * t * d;
    }

    /// <summary>Total world length of the path.</summary>
    public float length
    {
        get
        {
            var c = Table();
            return c.Length == 0 ? 0 : c[^1];
        }
    }

    /// <summary>The world point at a fraction 0..1 of the path's length.</summary>
    public Vector3 GetPoint(float normalizedT)
    {
        var c = Table();
        int n = segmentCount;
        if (n == 0 || c[^1] <= 0) return transform.TransformPoint(LocalAt(0));
        float target = Math.Clamp(normalizedT, 0f, 1f) * c[^1];
        int i = Array.BinarySearch(c, target);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, c.Length - 1);
        float span = c[i] - c[i - 1];
        float f = span > 0 ? (target - c[i - 1]) / span : 0;
        float u = (i - 1 + f) / SamplesPerSegment;
        return transform.TransformPoint(LocalAt(u));
    }

    float[] Table()
    {
        var m = transform.localToWorldMatrix;
        if (cumulative != null && m == builtFor) return cumulative;
        builtFor = m;
        int n = segmentCount;
        int samples = n * SamplesPerSegment;
        var table = new float[samples + 1];
        var prev = transform.TransformPoint(LocalAt(0));
        for (int i = 1; i <= samples; i++)
        {
            var p = transform.TransformPoint(LocalAt(i / (float)SamplesPerSegment));
            table[i] = table[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        return cumulative = table;
    }
}
