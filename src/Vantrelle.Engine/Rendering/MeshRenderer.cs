/*
 * Transforms the filter's mesh into pixel-space vertices each time it draws, then queues them with
 * the mesh's own indices.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Draws the mesh of the object's mesh filter, tinted by the material's "_Color" and textured by "_MainTex".</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>
    /// Kept between draws and only ever grown, so it can be longer than the current mesh; Draw
    /// passes on just the filled part.
    /// </summary>
    RenderVertex[] scratch = Array.Empty<RenderVertex>();

    internal override void Draw(RenderQueue queue, in ViewTransform view)
    {
        if (!TryGetComponent<MeshFilter>(out var filter) || filter.mesh is not { } mesh) return;
        var v = mesh.vertices;
        // Nothing is queued without vertices or at least one whole triangle.
        if (v.Length == 0 || mesh.triangles.Length < 3) return;
        if (scratch.Length < v.Length) scratch = new RenderVertex[v.Length];
        var m = transform.localToWorldMatrix;
        var mat = sharedMaterial;
        Color tint = mat != null && mat.HasProperty("_Color") ? mat.color : Color.white;
        var colors = mesh.colors;
        var uvs = mesh.uv;
        for (int i = 0; i < v.Length; i++)
        {
            // Colours and texture coordinates may be shorter than the vertices: the rest take the
            // plain tint and coordinate zero.
            Color c = i < colors.Length ? ColorMath.Multiply(colors[i], tint) : tint;
            scratch[i] = new RenderVertex
            {
                position = view.Map(Vector3.Transform(v[i], m)),
                uv = i < uvs.Length ? uvs[i] : Vector2.Zero,
                color = c,
            };
        }
        queue.DrawTriangles(mat?.mainTexture ?? Texture2D.whiteTexture, scratch.AsSpan(0, v.Length), mesh.triangles, this, mat?.blendMode ?? BlendMode.Alpha);
    }
}
