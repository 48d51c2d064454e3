using System.Numerics;
using Raylib_cs;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using EngineColor = Vantrelle.Engine.Core.Color;
using EngineRect = Vantrelle.Engine.Core.Rect;
using EngineTexture = Vantrelle.Engine.Rendering.Texture;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// Rasterises a <see cref="RenderQueue"/> with raylib's batcher: textures are uploaded when their
/// version changes, render textures are made to size, the frame is drawn into an off-screen target
/// the size of the view, then put into the window's letterbox rectangle, through the post shader
/// when any post setting is active.
/// </summary>
internal sealed unsafe class RenderBackend : IDisposable
{
    sealed class GpuTexture
    {
        public RlTexture texture;
        public int version;
        public int width, height;
        public FilterMode filter;
        public int lastUsed;
    }

    readonly Dictionary<int, (WeakReference<EngineTexture> owner, GpuTexture gpu)> textures = new();
    readonly Dictionary<int, (WeakReference<RenderTexture> owner, RenderTexture2D target, int w, int h, int lastUsed)> targets = new();
    readonly Stack<EngineRect> clips = new();
    RenderTexture2D frame;
    int frameW, frameH;
    Shader post;
    bool postReady;
    int frameNumber;
    int locViewRect, locTime, locDigital, locJitter, locJump, locShake, locDrift, locHue, locSat, locCa, locLens, locShockCount, locShocks, locShockThickness;

    /// <summary>Where the view sat in the window at the last frame (raylib's top-left pixel coordinates).</summary>
    public Rectangle viewRect { get; private set; }

    public void Init()
    {
        post = Raylib_cs.Raylib.LoadShaderFromMemory(null, PostShader.FragmentSource);
        postReady = Raylib_cs.Raylib.IsShaderValid(post) && post.Id != Rlgl.GetShaderIdDefault();
        if (!postReady)
        {
            Debug.LogError("Rendering: the post-processing shader did not compile; frames are drawn without it");
            return;
        }
        int Loc(string n) => Raylib_cs.Raylib.GetShaderLocation(post, n);
        locViewRect = Loc("viewRect"); locTime = Loc("time"); locDigital = Loc("digitalGlitch");
        locJitter = Loc("scanLineJitter"); locJump = Loc("verticalJump"); locShake = Loc("horizontalShake");
        locDrift = Loc("colorDrift"); locHue = Loc("hueShift"); locSat = Loc("saturation");
        locCa = Loc("chromaticAberration"); locLens = Loc("lensDistortion"); locShockCount = Loc("shockCount");
        locShocks = Loc("shocks"); locShockThickness = Loc("shockThickness");
    }

    public bool postShaderReady => postReady;

    /// <summary>Draws the queue into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderQueue queue, int windowWidth, int windowHeight)
    {
        frameNumber++;
        int w = Math.Max(1, (int)queue.screenSize.X), h = Math.Max(1, (int)queue.screenSize.Y);
        if (frame.Id == 0 || frameW != w || frameH != h)
        {
            if (frame.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(frame);
            frame = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            Raylib_cs.Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
            frameW = w;
            frameH = h;
        }

        bool inTarget = false;
        float targetH = h;
        clips.Clear();
        foreach (var c in queue.commands)
        {
            switch (c.kind)
            {
                case RenderCommandKind.SetTarget:
                    if (inTarget) { EndClip(); Raylib_cs.Raylib.EndTextureMode(); }
                    var rt = c.target == null ? frame : TargetFor(c.target);
                    Raylib_cs.Raylib.BeginTextureMode(rt);
                    targetH = c.target?.height ?? h;
                    inTarget = true;
                    break;
                case RenderCommandKind.Clear:
                    Raylib_cs.Raylib.ClearBackground(ToRl(c.color));
                    break;
                case RenderCommandKind.PushClip:
                    var r = c.clip;
                    if (clips.Count > 0) r = Intersect(clips.Peek(), r);
                    clips.Push(r);
                    ApplyClip(r);
                    break;
                case RenderCommandKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) ApplyClip(clips.Peek()); else EndClip();
                    break;
                case RenderCommandKind.Triangles:
                    DrawTriangles(queue, c, targetH);
                    break;
            }
        }
        if (inTarget) { EndClip(); Raylib_cs.Raylib.EndTextureMode(); }

        // Letterbox the view into the window.
        float scale = MathF.Min((float)windowWidth / w, (float)windowHeight / h);
        float dw = w * scale, dh = h * scale;
        var dest = new Rectangle((windowWidth - dw) / 2f, (windowHeight - dh) / 2f, dw, dh);
        viewRect = dest;
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        bool usePost = postReady && !queue.post.isIdentity;
        if (usePost) BeginPost(queue.post, dest, windowHeight);
        Raylib_cs.Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, RlColor.White);
        if (usePost) Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if ((frameNumber & 255) == 0) Evict();
    }

    void BeginPost(in PostSettings s, Rectangle dest, int windowHeight)
    {
        Raylib_cs.Raylib.BeginShaderMode(post);
        var vr = new Vector4(dest.X, windowHeight - dest.Y - dest.Height, dest.Width, dest.Height);
        Set(locViewRect, vr);
        Set(locTime, s.time);
        Set(locDigital, s.digitalGlitch);
        var (disp, threshold) = PostShader.Jitter(s.scanLineJitter);
        Set(locJitter, s.scanLineJitter > 0 ? new Vector2(disp, threshold) : Vector2.Zero);
        Set(locJump, new Vector2(s.verticalJump, s.verticalJumpTime));
        Set(locShake, s.horizontalShake * 0.2f);
        Set(locDrift, new Vector2(s.colorDrift * 0.04f, s.colorDriftTime));
        Set(locHue, s.hueShift);
        Set(locSat, s.saturation);
        Set(locCa, s.chromaticAberration);
        Set(locLens, s.lensDistortion);
        int n = Math.Min(s.shockwaveCount, PostSettings.MaxShockwaves);
        var shocks = stackalloc Vector4[PostSettings.MaxShockwaves];
        var thick = stackalloc float[PostSettings.MaxShockwaves];
        for (int i = 0; i < n; i++)
        {
            var sw = s.shockwaves[i];
            shocks[i] = new Vector4(sw.center.X, sw.center.Y, sw.size, sw.force);
            thick[i] = sw.thickness;
        }
        Raylib_cs.Raylib.SetShaderValue(post, locShockCount, &n, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValueV(post, locShocks, shocks, ShaderUniformDataType.Vec4, PostSettings.MaxShockwaves);
        Raylib_cs.Raylib.SetShaderValueV(post, locShockThickness, thick, ShaderUniformDataType.Float, PostSettings.MaxShockwaves);
    }

    void Set(int loc, float v) => Raylib_cs.Raylib.SetShaderValue(post, loc, &v, ShaderUniformDataType.Float);
    void Set(int loc, Vector2 v) => Raylib_cs.Raylib.SetShaderValue(post, loc, &v, ShaderUniformDataType.Vec2);
    void Set(int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(post, loc, &v, ShaderUniformDataType.Vec4);

    void DrawTriangles(RenderQueue queue, in RenderCommand c, float targetH)
    {
        var verts = queue.VerticesOf(c);
        var tris = queue.IndicesOf(c);
        uint texId;
        bool flipV;
        if (c.texture is RenderTexture rt) { texId = TargetFor(rt).Texture.Id; flipV = false; }
        else if (c.texture != null) { texId = TextureFor(c.texture).Id; flipV = true; }
        else { texId = Rlgl.GetTextureIdDefault(); flipV = false; }

        bool additive = c.blend == Vantrelle.Engine.Rendering.BlendMode.Additive;
        if (additive) Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.SetTexture(texId);
        const int chunk = 3 * 1024;
        for (int start = 0; start < tris.Length; start += chunk)
        {
            int end = Math.Min(tris.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < end; i++)
            {
                ref readonly var v = ref verts[tris[i]];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv.X, flipV ? 1f - v.uv.Y : v.uv.Y);
                Rlgl.Vertex2f(v.position.X, targetH - v.position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (additive) Raylib_cs.Raylib.EndBlendMode();
    }

    RlTexture TextureFor(EngineTexture t)
    {
        if (t is not Vantrelle.Engine.Rendering.Texture2D tex) return new RlTexture { Id = Rlgl.GetTextureIdDefault() };
        if (!textures.TryGetValue(t.id, out var entry) || !entry.owner.TryGetTarget(out _))
        {
            entry = (new WeakReference<EngineTexture>(t), new GpuTexture { version = int.MinValue });
            textures[t.id] = entry;
        }
        var gpu = entry.gpu;
        gpu.lastUsed = frameNumber;
        if (gpu.version != tex.version || gpu.texture.Id == 0)
        {
            fixed (byte* p = tex.rawData)
            {
                if (gpu.texture.Id != 0 && gpu.width == tex.width && gpu.height == tex.height)
                    Raylib_cs.Raylib.UpdateTexture(gpu.texture, p);
                else
                {
                    if (gpu.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(gpu.texture);
                    var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu.texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
                    gpu.width = tex.width;
                    gpu.height = tex.height;
                    gpu.filter = (FilterMode)(-1);
                }
            }
            gpu.version = tex.version;
        }
        if (gpu.filter != tex.filterMode)
        {
            Raylib_cs.Raylib.SetTextureFilter(gpu.texture, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            gpu.filter = tex.filterMode;
        }
        return gpu.texture;
    }

    RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt.id, out var e) && e.w == rt.width && e.h == rt.height)
        {
            targets[rt.id] = (e.owner, e.target, e.w, e.h, frameNumber);
            return e.target;
        }
        if (e.target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(e.target);
        var target = Raylib_cs.Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targets[rt.id] = (new WeakReference<RenderTexture>(rt), target, rt.width, rt.height, frameNumber);
        return target;
    }

    static EngineRect Intersect(EngineRect a, EngineRect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new EngineRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static void ApplyClip(EngineRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // Render targets are bottom-up in GL, like the queue's coordinates.
        Rlgl.Scissor((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    void EndClip()
    {
        if (clips.Count == 0) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); }
        else { clips.Clear(); Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); }
    }

    static RlColor ToRl(EngineColor c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>Frees GPU copies of pictures that are gone or unused for a while.</summary>
    void Evict()
    {
        foreach (var id in textures.Keys.ToList())
        {
            var (owner, gpu) = textures[id];
            if (!owner.TryGetTarget(out _) || frameNumber - gpu.lastUsed > 600)
            {
                if (gpu.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(gpu.texture);
                textures.Remove(id);
            }
        }
        foreach (var id in targets.Keys.ToList())
        {
            var e = targets[id];
            if (!e.owner.TryGetTarget(out _) || frameNumber - e.lastUsed > 600)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(e.target);
                targets.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in textures.Values) if (gpu.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(gpu.texture);
        foreach (var e in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(e.target);
        textures.Clear();
        targets.Clear();
        if (frame.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(frame);
        if (postReady) Raylib_cs.Raylib.UnloadShader(post);
        frame = default;
        postReady = false;
    }
}
