using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// The frame's triangles in one vertex buffer: written in managed code, uploaded once, then drawn in
/// ranges with raylib's default shader. This skips rlgl's per-vertex calls, which cost more than the
/// drawing itself for thousands of sprites.
/// </summary>
internal sealed unsafe class RenderStream : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float x, y, u, v;
        public uint color;
    }

    const int Stride = 20;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    Vertex[] data = new Vertex[16384];
    int count;
    uint vao, vbo;
    int capacity;

    // raylib's default fragment shader times the texel by a diffuse colour that is always white here; leaving the
    // product out gives the same pixels for less work per pixel in a software rasteriser.
    const string SpriteSource = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
""";

    Shader sprite;
    bool spriteReady;

    public bool ready { get; private set; }
    public int vertexCount => count;

    public void Init()
    {
        vao = Rlgl.LoadVertexArray();
        if (vao == 0) return;
        capacity = 65536;
        CreateBuffer();
        ready = true;
        sprite = Raylib_cs.Raylib.LoadShaderFromMemory(null, SpriteSource);
        spriteReady = Raylib_cs.Raylib.IsShaderValid(sprite) && sprite.Id != Rlgl.GetShaderIdDefault();
    }

    void CreateBuffer()
    {
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Clear() => count = 0;

    public Span<Vertex> Reserve(int n)
    {
        if (count + n > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, count + n));
        var span = data.AsSpan(count, n);
        count += n;
        return span;
    }

    /// <summary>Sends this frame's vertices to the GPU (growing the buffer when needed).</summary>
    public void Upload()
    {
        if (count == 0) return;
        if (count > capacity)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            while (capacity < count) capacity *= 2;
            CreateBuffer();
        }
        fixed (Vertex* p = data) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
    }

    /// <summary>Draws a range of the uploaded vertices as triangles into the current target.</summary>
    /// <summary>
    /// Draws a range of the uploaded vertices as triangles into the current target; <paramref name="opaque"/> draws
    /// them unblended, and <paramref name="ownShader"/> through the sprite shader rather than raylib's default.
    /// </summary>
    public void Draw(int first, int n, uint texture, Raylib_cs.BlendMode blend, bool opaque, bool ownShader)
    {
        if (n <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(blend);
        if (opaque) Rlgl.DisableColorBlend();
        bool own = ownShader && spriteReady;
        uint shader = own ? sprite.Id : Rlgl.GetShaderIdDefault();
        int* locs = own ? sprite.Locs : Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(first, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (opaque) Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    public void Dispose()
    {
        if (spriteReady) Raylib_cs.Raylib.UnloadShader(sprite);
        spriteReady = false;
        if (!ready) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
        ready = false;
    }
}
