/*
 * Turns a list of points into a strip of quads, one pair of vertices per point. Draw maps the
 * points to pixels, measures the distance along them, then offsets each point both ways along the
 * normal from JoinNormal. The backing array may be longer than the line, so count, not its length,
 * says how many points are valid.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>A polyline with widths and colours running from its start to its end, joined with mitres.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = Array.Empty<Vector3>();
    int count;

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    /// <summary>Points are world positions (true) or in the object's own space (false).</summary>
    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, value);
            // Shrinking keeps the old array, so slots coming back into use are zeroed here to hide
            // stale positions.
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends.
        if ((uint)index >= (uint)count)
        {
            Debug.LogError($"LineRenderer \"{gameObject.name}\": SetPosition({index}) outside its {count} positions");
            return;
        }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        // Must follow the count change, which makes the array large enough.
        Array.Copy(positions, points, positions.Length);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(points, into, n);
        return n;
    }

    internal override void Draw(RenderQueue queue, in ViewTransform view)
    {
        int n = count;
        if (n < 2) return;
        var m = transform.localToWorldMatrix;
        int segments = loop ? n : n - 1;
        var verts = queue.BeginVertices(n * 2 + 2, segments * 6, out var tris);
        // Pixel positions of the points.
        Span<Vector2> p = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var w = useWorldSpace ? points[i] : Vector3.Transform(points[i], m);
            p[i] = view.Map(w);
        }
        float total = 0;
        Span<float> along = n <= 512 ? stackalloc float[n] : new float[n];
        // Leaves out a loop's closing segment: t reaches 1 at the last point, and the closing quad
        // blends back to the start's width and colour.
        for (int i = 1; i < n; i++) { total += Vector2.Distance(p[i - 1], p[i]); along[i] = total; }
        float scale = view.scale * widthMultiplier;
        int vc = 0;
        for (int i = 0; i < n; i++)
        {
            // When all points fall on one pixel position the total is zero, so the index spreads t
            // instead; n is at least 2 here.
            float t = total > 0 ? along[i] / total : (float)i / (n - 1);
            float half = (startWidth + (endWidth - startWidth) * t) * scale * 0.5f;
            var normal = JoinNormal(p, i, n, loop, ref half);
            Color32 c = Color.Lerp(startColor, endColor, t);
            verts[vc++] = new RenderVertex { position = p[i] + normal * half, uv = new Vector2(t, 1), color = c };
            verts[vc++] = new RenderVertex { position = p[i] - normal * half, uv = new Vector2(t, 0), color = c };
        }
        int ic = 0;
        for (int s = 0; s < segments; s++)
        {
            // The modulo joins a loop's last segment to the first pair: with 4 points, segment 3
            // links vertices 6 and 7 to 0 and 1.
            int a = s * 2, b = ((s + 1) % n) * 2;
            tris[ic++] = a; tris[ic++] = a + 1; tris[ic++] = b + 1;
            tris[ic++] = a; tris[ic++] = b + 1; tris[ic++] = b;
        }
        queue.EndTriangles(Texture2D.whiteTexture, vc, ic, this, sharedMaterial?.blendMode ?? BlendMode.Alpha);
    }

    static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector2.Zero;
    }

    /// <summary>Unit normal at point i: the mitre of the two segments, lengthened (up to twice) to keep the width.</summary>
    static Vector2 JoinNormal(ReadOnlySpan<Vector2> p, int i, int n, bool loop, ref float half)
    {
        Vector2 prev = i > 0 ? Dir(p[i - 1], p[i]) : loop ? Dir(p[n - 1], p[0]) : Vector2.Zero;
        Vector2 next = i < n - 1 ? Dir(p[i], p[i + 1]) : loop ? Dir(p[n - 1], p[0]) : Vector2.Zero;
        var tangent = prev + next;
        // Opposite directions cancel out at a hairpin turn, so one segment alone decides.
        if (tangent.LengthSquared() < 1e-10f) tangent = next != Vector2.Zero ? next : prev;
        // With no usable direction on either side, both vertices collapse onto the point.
        if (tangent.LengthSquared() < 1e-10f) return Vector2.Zero;
        tangent = Vector2.Normalize(tangent);
        var normal = new Vector2(-tangent.Y, tangent.X);
        var side = next != Vector2.Zero ? next : prev;
        float cos = Vector2.Dot(normal, new Vector2(-side.Y, side.X));
        // At a right-angle bend cos is about 0.707, so half grows about 1.41 times; the 0.5 floor
        // stops sharp bends from growing long spikes.
        half /= MathF.Max(cos, 0.5f);
        return normal;
    }
}
