using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>One vertex: position in target pixels (origin bottom-left, y up), texture coordinate (v up), colour.</summary>
public struct RenderVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;
}

public enum RenderCommandKind
{
    /// <summary>Start drawing into a render texture, or the screen when target is null.</summary>
    SetTarget,
    /// <summary>Fill the current target with a colour.</summary>
    Clear,
    /// <summary>Indexed triangles: quads (sprites, glyphs, marks), meshes, lines, particles.</summary>
    Triangles,
    /// <summary>Limit drawing to a rectangle (target pixels) until the matching pop.</summary>
    PushClip,
    PopClip,
}

public struct RenderCommand
{
    public RenderCommandKind kind;
    public Texture? texture;
    public BlendMode blend;
    public int firstVertex, vertexCount, firstIndex, indexCount;
    public Rect clip;
    public RenderTexture? target;
    public Color color;
    /// <summary>What made the command (a renderer, a label...), for inspection.</summary>
    public object? source;
}

/// <summary>
/// The frame as a list of backend-neutral commands. Built every frame by the render system (also
/// headless, where tests read it); the window backend rasterises it. Indices are relative to the
/// command's first vertex.
/// </summary>
public sealed class RenderQueue
{
    public readonly List<RenderCommand> commands = new();
    RenderVertex[] vertices = new RenderVertex[4096];
    int[] indices = new int[6144];
    int vertexCount, indexCount;

    /// <summary>Size of the screen target in pixels.</summary>
    public Vector2 screenSize;
    /// <summary>Size of the target being drawn into.</summary>
    public Vector2 targetSize;
    public RenderTexture? currentTarget { get; private set; }
    public PostSettings post;
    /// <summary>Milliseconds the window backend spent submitting this queue (0 headless).</summary>
    public double submitMilliseconds;
    /// <summary>
    /// Pictures to put on the GPU before they are first drawn (sprites readied ahead add theirs), a few a frame after
    /// the frame's own drawing; kept from frame to frame until the renderer has taken them (a host without one lets
    /// them go).
    /// </summary>
    public readonly Queue<Texture2D> uploadsAhead = new();

    public ReadOnlySpan<RenderVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public int vertexTotal => vertexCount;

    public ReadOnlySpan<RenderVertex> VerticesOf(in RenderCommand c) => vertices.AsSpan(c.firstVertex, c.vertexCount);
    public ReadOnlySpan<int> IndicesOf(in RenderCommand c) => indices.AsSpan(c.firstIndex, c.indexCount);

    public void Reset(Vector2 screen)
    {
        commands.Clear();
        vertexCount = indexCount = 0;
        screenSize = targetSize = screen;
        currentTarget = null;
        // the shockwave slots are kept for the next frame (its count starts again at 0), so a ring on screen costs
        // no array a frame
        var waves = post.shockwaves;
        post = default;
        post.shockwaves = waves;
    }

    public void SetTarget(RenderTexture? target)
    {
        // Already drawing there with nothing since: a second switch would only split the frame.
        if (commands.Count > 0 && target == currentTarget && commands[^1].kind is RenderCommandKind.SetTarget or RenderCommandKind.Clear)
            return;
        currentTarget = target;
        targetSize = target == null ? screenSize : new Vector2(target.width, target.height);
        commands.Add(new RenderCommand { kind = RenderCommandKind.SetTarget, target = target });
    }

    /// <summary>Fills the current target; a clear straight after another replaces it, so each pixel is filled once.</summary>
    public void ClearTarget(Color color)
    {
        if (commands.Count > 0 && commands[^1].kind == RenderCommandKind.Clear)
        {
            var last = commands[^1];
            last.color = color;
            commands[^1] = last;
            return;
        }
        commands.Add(new RenderCommand { kind = RenderCommandKind.Clear, color = color });
    }

    public void PushClip(Rect rect) => commands.Add(new RenderCommand { kind = RenderCommandKind.PushClip, clip = rect });
    public void PopClip() => commands.Add(new RenderCommand { kind = RenderCommandKind.PopClip });

    void Reserve(int v, int i)
    {
        if (vertexCount + v > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + v));
        if (indexCount + i > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + i));
    }

    /// <summary>
    /// A textured quad from four corners (bottom-left, bottom-right, top-right, top-left) and the matching
    /// texture rectangle. A screen-distortion material (the shockwave) adds its ring to the post pass instead.
    /// </summary>
    public void DrawQuad(Texture? texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Color color, object? source = null, Material? material = null)
    {
        if (material != null && material.isScreenDistortion)
        {
            post.AddShockwave(material.ToShockwave());
            return;
        }
        Color32 c = color;
        Reserve(4, 6);
        int v = vertexCount;
        vertices[v] = new RenderVertex { position = bl, uv = new Vector2(uv.x, uv.y), color = c };
        vertices[v + 1] = new RenderVertex { position = br, uv = new Vector2(uv.x + uv.width, uv.y), color = c };
        vertices[v + 2] = new RenderVertex { position = tr, uv = new Vector2(uv.x + uv.width, uv.y + uv.height), color = c };
        vertices[v + 3] = new RenderVertex { position = tl, uv = new Vector2(uv.x, uv.y + uv.height), color = c };
        vertexCount += 4;
        int i = indexCount;
        indices[i] = 0; indices[i + 1] = 1; indices[i + 2] = 2;
        indices[i + 3] = 0; indices[i + 4] = 2; indices[i + 5] = 3;
        indexCount += 6;
        Append(texture, material?.blendMode ?? BlendMode.Alpha, v, 4, i, 6, source);
    }

    /// <summary>
    /// Parts of a textured parallelogram (corners bottom-left, bottom-right, top-left; texture rectangle
    /// <paramref name="uv"/>) as one command: each part a rectangle in fractions of it, drawn as a quad.
    /// </summary>
    public void DrawCover(Texture? texture, Vector2 bl, Vector2 br, Vector2 tl, Rect uv, ReadOnlySpan<Rect> parts, Color color, object? source = null,
        BlendMode blend = BlendMode.Alpha)
    {
        if (parts.Length == 0) return;
        Color32 c = color;
        var verts = BeginVertices(parts.Length * 4, parts.Length * 6, out var tris);
        Vector2 across = br - bl, up = tl - bl;
        for (int k = 0; k < parts.Length; k++)
        {
            var p = parts[k];
            int b = k * 4;
            Corner(verts, b, p.xMin, p.yMin);
            Corner(verts, b + 1, p.xMax, p.yMin);
            Corner(verts, b + 2, p.xMax, p.yMax);
            Corner(verts, b + 3, p.xMin, p.yMax);
            int t = k * 6;
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
            tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
        }
        EndTriangles(texture, parts.Length * 4, parts.Length * 6, source, blend);

        void Corner(Span<RenderVertex> v, int i, float fx, float fy) => v[i] = new RenderVertex
        {
            position = bl + across * fx + up * fy,
            uv = new Vector2(uv.x + uv.width * fx, uv.y + uv.height * fy),
            color = c,
        };
    }

    /// <summary>An axis-aligned rectangle in target pixels.</summary>
    public void DrawRect(Texture? texture, Rect rect, Rect uv, Color color, object? source = null, Material? material = null)
        => DrawQuad(texture, new Vector2(rect.xMin, rect.yMin), new Vector2(rect.xMax, rect.yMin), new Vector2(rect.xMax, rect.yMax),
            new Vector2(rect.xMin, rect.yMax), uv, color, source, material);

    /// <summary>Indexed triangles (indices relative to the first of the given vertices).</summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris, object? source = null, BlendMode blend = BlendMode.Alpha)
    {
        if (verts.Length == 0 || tris.Length < 3) return;
        Reserve(verts.Length, tris.Length);
        int v = vertexCount, i = indexCount;
        verts.CopyTo(vertices.AsSpan(v));
        int count = tris.Length - tris.Length % 3;
        for (int k = 0; k < count; k++)
        {
            int index = tris[k];
            // An index outside the vertices would read another object's geometry: draw vertex 0 instead.
            indices[i + k] = (uint)index < (uint)verts.Length ? index : 0;
        }
        vertexCount += verts.Length;
        indexCount += count;
        Append(texture, blend, v, verts.Length, i, count, source);
    }

    /// <summary>Begins a batch written vertex by vertex (particles, lines); finish with EndTriangles.</summary>
    internal Span<RenderVertex> BeginVertices(int count, int indexCountWanted, out Span<int> tris)
    {
        Reserve(count, indexCountWanted);
        tris = indices.AsSpan(indexCount, indexCountWanted);
        return vertices.AsSpan(vertexCount, count);
    }

    internal void EndTriangles(Texture? texture, int usedVertices, int usedIndices, object? source, BlendMode blend)
    {
        if (usedVertices == 0 || usedIndices == 0) return;
        int v = vertexCount, i = indexCount;
        vertexCount += usedVertices;
        indexCount += usedIndices;
        Append(texture, blend, v, usedVertices, i, usedIndices, source);
    }

    void Append(Texture? texture, BlendMode blend, int v, int vc, int i, int ic, object? source)
        => commands.Add(new RenderCommand
        {
            kind = RenderCommandKind.Triangles, texture = texture, blend = blend,
            firstVertex = v, vertexCount = vc, firstIndex = i, indexCount = ic, source = source,
        });

    /// <summary>
    /// Draws laid-out text: marks first, then glyphs. The layout's top-left corner goes to
    /// <paramref name="topLeft"/> (target pixels) and its units are multiplied by <paramref name="scale"/>.
    /// Tag colours replace the label colour but keep its alpha; with <paramref name="tagColors"/> off every glyph
    /// takes <paramref name="color"/> whatever its tags say (an outline's copies).
    /// </summary>
    public void DrawText(TextLayoutResult layout, Vector2 topLeft, float scale, Color color, object? source = null, bool tagColors = true)
    {
        foreach (var m in layout.marks)
        {
            var c = m.color;
            c.a *= color.a;
            DrawRect(Texture2D.whiteTexture, new Rect(topLeft.X + m.min.X * scale, topLeft.Y + m.min.Y * scale,
                (m.max.X - m.min.X) * scale, (m.max.Y - m.min.Y) * scale), new Rect(0, 0, 1, 1), c, source);
        }
        int start = 0;
        while (start < layout.glyphs.Count)
        {
            // One command per atlas page run.
            var page = layout.glyphs[start].page;
            int end = start;
            while (end < layout.glyphs.Count && layout.glyphs[end].page == page) end++;
            int n = end - start;
            var verts = BeginVertices(n * 4, n * 6, out var tris);
            for (int k = 0; k < n; k++)
            {
                var g = layout.glyphs[start + k];
                Color gc = tagColors && g.color is { } tag ? new Color(tag.r, tag.g, tag.b, tag.a * color.a) : color;
                Color32 c32 = gc;
                float x0 = topLeft.X + g.min.X * scale, x1 = topLeft.X + g.max.X * scale;
                float y0 = topLeft.Y + g.min.Y * scale, y1 = topLeft.Y + g.max.Y * scale;
                var uv = g.uv;
                int b = k * 4;
                verts[b] = new RenderVertex { position = new Vector2(x0, y0), uv = new Vector2(uv.x, uv.y), color = c32 };
                verts[b + 1] = new RenderVertex { position = new Vector2(x1, y0), uv = new Vector2(uv.x + uv.width, uv.y), color = c32 };
                verts[b + 2] = new RenderVertex { position = new Vector2(x1, y1), uv = new Vector2(uv.x + uv.width, uv.y + uv.height), color = c32 };
                verts[b + 3] = new RenderVertex { position = new Vector2(x0, y1), uv = new Vector2(uv.x, uv.y + uv.height), color = c32 };
                int t = k * 6;
                tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
                tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
            }
            EndTriangles(page, n * 4, n * 6, source, BlendMode.Alpha);
            start = end;
        }
    }

    /// <summary>Commands that draw something, in order (for inspection).</summary>
    public IEnumerable<RenderCommand> DrawCommands()
    {
        foreach (var c in commands) if (c.kind == RenderCommandKind.Triangles) yield return c;
    }
}
