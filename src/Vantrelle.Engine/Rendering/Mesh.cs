/*
 * Holds geometry as parallel arrays that a renderer reads directly. The property setters keep the
 * array they are given, while the Set methods copy their list, so later edits to that list don't
 * reach the mesh. Clear empties the geometry but leaves the name and bounds.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Triangles built in code: vertices (object space), optional colours and texture coordinates, indices.</summary>
public sealed class Mesh : EngineObject
{
    public override string name { get; set; } = "";

    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Color[] colors { get; set; } = Array.Empty<Color>();
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    public int[] triangles { get; set; } = Array.Empty<int>();
    /// <summary>Centre and size; kept as set (nothing culls by it).</summary>
    public (Vector3 center, Vector3 size) bounds { get; set; }

    public Mesh() => name = "Mesh";

    public int vertexCount => vertices.Length;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
    }

    public void SetVertices(IList<Vector3> v) => vertices = v.ToArray();
    public void SetColors(IList<Color> c) => colors = c.ToArray();
    public void SetUVs(int channel, IList<Vector2> t) => uv = t.ToArray();
    public void SetTriangles(IList<int> t, int submesh) => triangles = t.ToArray();

    public void RecalculateBounds()
    {
        // Without vertices there is no first one to start min and max from.
        if (vertices.Length == 0) { bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // Corners (0,0,0) and (2,4,0) give centre (1,2,0) and size (2,4,0).
        bounds = ((min + max) / 2f, max - min);
    }
}
