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
        /// <summary>Every pixel fully opaque: drawn at full colour alpha, blending would leave it as it is.</summary>
        public bool opaque;
        /// <summary>Placed in a shared page: page index and inner top-left corner in its pixels; -1 when standalone.</summary>
        public int page = -1, x, y;
    }

    /// <summary>A shared GPU page for small pictures, so sprites of different small textures batch together.</summary>
    sealed class AtlasPage
    {
        public RlTexture texture;
        public int shelfX, shelfY, shelfH;
    }

    const int AtlasSize = 2048;
    const int AtlasMaxItem = 256;
    readonly List<AtlasPage> atlas = new();

    readonly Dictionary<int, (WeakReference<EngineTexture> owner, GpuTexture gpu)> textures = new();
    readonly Dictionary<int, (WeakReference<RenderTexture> owner, RenderTexture2D target, int w, int h, int lastUsed)> targets = new();
    readonly Stack<EngineRect> clips = new();
    RenderTexture2D frame;
    int frameW, frameH;
    bool postReady;
    int frameNumber;

    /// <summary>Where the view sat in the window at the last frame (raylib's top-left pixel coordinates).</summary>
    public Rectangle viewRect { get; private set; }

    readonly RenderStream stream = new();
    readonly List<(int first, int count, uint texture, Vantrelle.Engine.Rendering.BlendMode blend)> ranges = new();

    public void Init()
    {
        stream.Init();
        if (!stream.ready) Debug.LogWarning("Rendering: no vertex arrays; drawing through the immediate batch (slower)");
        copyShader = Raylib_cs.Raylib.LoadShaderFromMemory(null, CopySource);
        copyReady = Raylib_cs.Raylib.IsShaderValid(copyShader) && copyShader.Id != Rlgl.GetShaderIdDefault();
        if (!copyReady) Debug.LogWarning("Rendering: the frame copy shader did not compile; the frame is copied blended");
        // The pass with every effect in is compiled now, so a shader that cannot compile is found at once; the
        // passes with fewer effects are compiled when first needed.
        var all = CompilePost(PostFeatures.All, false);
        postReady = all != null;
        if (!postReady)
        {
            Debug.LogError("Rendering: the post-processing shader did not compile; frames are drawn without it");
            return;
        }
        postVariants[(PostFeatures.All, false)] = all;
    }

    /// <summary>The post pass, its uniforms' locations found once.</summary>
    sealed class PostPass
    {
        public Shader shader;
        public int viewRect, time, digital, jitter, jump, shake, drift, hue, sat, ca, lens, shockCount, shocks, shockThickness;
        public int hueTurn, lensK, aspectPair, caScale;
    }

    readonly Dictionary<(PostFeatures, bool perPixel), PostPass?> postVariants = new();

    static PostPass? CompilePost(PostFeatures features, bool perPixel)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, PostShader.Source(features, perPixel));
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        int Loc(string n) => Raylib_cs.Raylib.GetShaderLocation(shader, n);
        return new PostPass
        {
            shader = shader,
            viewRect = Loc("viewRect"), time = Loc("time"), digital = Loc("digitalGlitch"), jitter = Loc("scanLineJitter"),
            jump = Loc("verticalJump"), shake = Loc("horizontalShake"), drift = Loc("colorDrift"), hue = Loc("hueShift"),
            sat = Loc("saturation"), ca = Loc("chromaticAberration"), lens = Loc("lensDistortion"),
            shockCount = Loc("shockCount"), shocks = Loc("shocks"), shockThickness = Loc("shockThickness"),
            hueTurn = Loc("hueTurn"), lensK = Loc("lensK"), aspectPair = Loc("aspectPair"), caScale = Loc("caScale"),
        };
    }

    /// <summary>The pass with just the effects these settings turn on (the whole pass if that one fails to compile).</summary>
    PostPass PostFor(in PostSettings s)
    {
        var features = forcedPostFeatures ?? (fastPaths ? PostShader.FeaturesOf(s) : PostFeatures.All);
        var key = (features, perPixelPost);
        if (!postVariants.TryGetValue(key, out var pass))
        {
            pass = CompilePost(features, perPixelPost);
            if (pass == null) Debug.LogError($"Rendering: the post pass for {features} did not compile; the whole pass is used");
            postVariants[key] = pass;
        }
        return pass ?? postVariants[(PostFeatures.All, false)]!;
    }

    public bool postShaderReady => postReady;

    /// <summary>
    /// True (the default) takes the shortcuts that leave the picture as it is: the window cleared only outside the
    /// view, a frame target without a depth buffer, opaque pictures drawn unblended, the frame copied unfiltered
    /// when drawn 1:1, and the post pass built with only the effects that are on. False draws every frame the long
    /// way, to measure what they save.
    /// </summary>
    internal static bool fastPaths { get; set; } = true;

    /// <summary>When set, the post pass is built with these effects whatever the settings ask (the bench's probe).</summary>
    internal static PostFeatures? forcedPostFeatures { get; set; }

    /// <summary>When set, the post pass works out in every pixel what is the same for all (the bench's measure).</summary>
    internal static bool perPixelPost { get; set; }

    // The measuring switches go back to the game's own drawing with every new host.
    [ResetOnHostStart]
    static void ResetSwitches()
    {
        fastPaths = true;
        forcedPostFeatures = null;
        perPixelPost = false;
    }

    bool frameHasDepth;

    /// <summary>Triangle lists of the last frame drawn unblended (the bench's probe reports it).</summary>
    internal int opaqueRanges { get; private set; }
    TextureFilter frameFilter;
    Shader copyShader;
    bool copyReady;

    // The frame copied to the window as it is, alpha set to 1: the window shows the frame's colours, never the
    // frame's coverage blended over what was there.
    const string CopySource = """
#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
""";

    /// <summary>A render texture with a colour buffer only: 2D drawing never tests depth, so a depth buffer would only be cleared.</summary>
    static RenderTexture2D LoadColorTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new RlTexture { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Id)) Debug.LogError("Rendering: the frame target is incomplete");
        Rlgl.DisableFramebuffer();
        return t;
    }

    /// <summary>Called once the queue is in the frame target, before it goes to the window (the bench's frame probe).</summary>
    internal Action? probeAfterQueue;

    /// <summary>Draws the queue into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderQueue queue, Rectangle view, int windowHeight)
    {
        frameNumber++;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int w = Math.Max(1, (int)queue.screenSize.X), h = Math.Max(1, (int)queue.screenSize.Y);
        if (frame.Id == 0 || frameW != w || frameH != h || frameHasDepth == fastPaths)
        {
            if (frame.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(frame);
            frame = fastPaths ? LoadColorTarget(w, h) : Raylib_cs.Raylib.LoadRenderTexture(w, h);
            frameHasDepth = !fastPaths;
            Raylib_cs.Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
            frameFilter = TextureFilter.Bilinear;
            Raylib_cs.Raylib.SetTextureWrap(frame.Texture, TextureWrap.Clamp);
            frameW = w;
            frameH = h;
        }

        // 2D geometry comes in either winding (fans built clockwise, mirrored sprites).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool inTarget = false;
        float targetH = h;
        clips.Clear();
        haveColor = false;
        if (stream.ready) WriteStream(queue, h);
        int drawIndex = 0;
        foreach (var c in queue.commands)
        {
            if (c.kind != RenderCommandKind.Triangles) CloseRun();
            switch (c.kind)
            {
                case RenderCommandKind.SetTarget:
                    if (inTarget) { EndClip(); Raylib_cs.Raylib.EndTextureMode(); }
                    var rt = c.target == null ? frame : TargetFor(c.target);
                    Raylib_cs.Raylib.BeginTextureMode(rt);
                    haveColor = false;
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
                    if (stream.ready) DrawRange(ref drawIndex);
                    else DrawTriangles(queue, c, targetH);
                    break;
            }
        }
        CloseRun();
        if (inTarget) { EndClip(); Raylib_cs.Raylib.EndTextureMode(); }
        Rlgl.EnableBackfaceCulling();
        probeAfterQueue?.Invoke();

        // The view's letterbox rectangle in the window (the host cleared the bars).
        var dest = view;
        viewRect = dest;
        bool usePost = postReady && !queue.post.isIdentity;
        // Without the post pass the frame goes 1:1 into the view (it is made at the view's size), where nearest
        // and bilinear read the same texels; the post pass moves its samples between texels and keeps bilinear.
        bool plainCopy = !usePost && fastPaths && copyReady && dest.Width == w && dest.Height == h;
        SetFrameFilter(plainCopy ? TextureFilter.Point : TextureFilter.Bilinear);
        if (usePost) BeginPost(queue.post, dest, windowHeight);
        else if (fastPaths && !plainCopy)
        {
            // a blended copy needs the black under it that the window clear left out
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)dest.X, windowHeight - (int)dest.Y - (int)dest.Height, (int)dest.Width, (int)dest.Height);
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            Rlgl.DisableScissorTest();
        }
        else if (plainCopy) Raylib_cs.Raylib.BeginShaderMode(copyShader);
        // Both the post pass and the plain copy write alpha 1, so blending them over the window changes nothing.
        bool unblended = plainCopy || (usePost && fastPaths);
        if (unblended)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib_cs.Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, RlColor.White);
        if (usePost || plainCopy) Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (unblended) Rlgl.EnableColorBlend();
        UploadAhead(queue.uploadsAhead);
        if ((frameNumber & 255) == 0) Evict();
        queue.submitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    void SetFrameFilter(TextureFilter filter)
    {
        if (frameFilter == filter) return;
        Raylib_cs.Raylib.SetTextureFilter(frame.Texture, filter);
        frameFilter = filter;
    }

    /// <summary>
    /// Clears the window outside the view (the letterbox bars): the frame covers the view with opaque pixels, so
    /// a window the view fills is not cleared at all. Call after BeginDrawing.
    /// </summary>
    internal static void ClearWindow(Rectangle view, int windowWidth, int windowHeight)
    {
        if (!fastPaths)
        {
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            return;
        }
        Span<(int x, int y, int w, int h)> bars = stackalloc (int, int, int, int)[4];
        int n = BarsOf(view, windowWidth, windowHeight, bars);
        if (n == 0) return;
        Rlgl.EnableScissorTest();
        for (int i = 0; i < n; i++)
        {
            var (x, y, bw, bh) = bars[i];
            // scissor boxes count rows from the bottom of the window
            Rlgl.Scissor(x, windowHeight - y - bh, bw, bh);
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The parts of the window outside the view, in window pixels from the top-left (left and right bars the full
    /// height, top and bottom ones between them); returns how many of <paramref name="bars"/> were filled.
    /// </summary>
    internal static int BarsOf(Rectangle view, int windowWidth, int windowHeight, Span<(int x, int y, int w, int h)> bars)
    {
        int x0 = Math.Clamp((int)MathF.Floor(view.X), 0, windowWidth), y0 = Math.Clamp((int)MathF.Floor(view.Y), 0, windowHeight);
        int x1 = Math.Clamp((int)MathF.Ceiling(view.X + view.Width), x0, windowWidth);
        int y1 = Math.Clamp((int)MathF.Ceiling(view.Y + view.Height), y0, windowHeight);
        int n = 0;
        if (x0 > 0) bars[n++] = (0, 0, x0, windowHeight);
        if (x1 < windowWidth) bars[n++] = (x1, 0, windowWidth - x1, windowHeight);
        if (y0 > 0) bars[n++] = (x0, 0, x1 - x0, y0);
        if (y1 < windowHeight) bars[n++] = (x0, y1, x1 - x0, windowHeight - y1);
        return n;
    }

    void BeginPost(in PostSettings s, Rectangle dest, int windowHeight)
    {
        var p = PostFor(s);
        var shader = p.shader;
        Raylib_cs.Raylib.BeginShaderMode(shader);
        var vr = new Vector4(dest.X, windowHeight - dest.Y - dest.Height, dest.Width, dest.Height);
        Set(shader, p.viewRect, vr);
        Set(shader, p.time, s.time);
        Set(shader, p.digital, s.digitalGlitch);
        var (disp, threshold) = PostShader.Jitter(s.scanLineJitter);
        Set(shader, p.jitter, s.scanLineJitter > 0 ? new Vector2(disp, threshold) : Vector2.Zero);
        Set(shader, p.jump, new Vector2(s.verticalJump, s.verticalJumpTime));
        Set(shader, p.shake, s.horizontalShake * 0.2f);
        Set(shader, p.drift, new Vector2(s.colorDrift * 0.04f, s.colorDriftTime));
        Set(shader, p.hue, s.hueShift);
        Set(shader, p.sat, s.saturation);
        Set(shader, p.ca, s.chromaticAberration);
        Set(shader, p.lens, s.lensDistortion);
        Set(shader, p.hueTurn, s.hueShift / 360f);
        Set(shader, p.lensK, -s.lensDistortion * 0.6f);
        float aspect = dest.Width / dest.Height;
        Set(shader, p.aspectPair, new Vector2(aspect, 1f / aspect));
        Set(shader, p.caScale, s.chromaticAberration * 0.06f);
        if (p.shockCount < 0) return;
        int n = Math.Min(s.shockwaveCount, PostSettings.MaxShockwaves);
        var shocks = stackalloc Vector4[PostSettings.MaxShockwaves];
        var thick = stackalloc float[PostSettings.MaxShockwaves];
        for (int i = 0; i < n; i++)
        {
            var sw = s.shockwaves[i];
            shocks[i] = new Vector4(sw.center.X, sw.center.Y, sw.size, sw.force);
            thick[i] = sw.thickness;
        }
        Raylib_cs.Raylib.SetShaderValue(shader, p.shockCount, &n, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValueV(shader, p.shocks, shocks, ShaderUniformDataType.Vec4, PostSettings.MaxShockwaves);
        Raylib_cs.Raylib.SetShaderValueV(shader, p.shockThickness, thick, ShaderUniformDataType.Float, PostSettings.MaxShockwaves);
    }

    // A uniform the pass left out has no location; raylib skips it.
    static void Set(Shader shader, int loc, float v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
    static void Set(Shader shader, int loc, Vector2 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec2);
    static void Set(Shader shader, int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);

    /// <summary>Writes every triangle of the queue into the vertex stream, in order, and uploads it.</summary>
    void WriteStream(RenderQueue queue, int screenH)
    {
        stream.Clear();
        ranges.Clear();
        opaqueRanges = 0;
        adjacency.Clear();
        float targetH = screenH;
        bool follows = false;
        foreach (var c in queue.commands)
        {
            if (c.kind == RenderCommandKind.SetTarget) targetH = c.target?.height ?? screenH;
            if (c.kind != RenderCommandKind.Triangles) { follows = false; continue; }
            adjacency.Add(follows);
            follows = true;
            var (texId, u0, su, t0, sv, opaque, inAtlas) = Resolve(c.texture);
            var verts = queue.VerticesOf(c);
            var tris = queue.IndicesOf(c);
            int first = stream.vertexCount;
            var outv = stream.Reserve(tris.Length);
            // An opaque picture at full alpha covers what is under it exactly, blended or not; a slot on a shared
            // page only while its coordinates stay inside the slot (its border repeats its own edge).
            opaque &= fastPaths && c.blend == Vantrelle.Engine.Rendering.BlendMode.Alpha;
            for (int i = 0; i < verts.Length && opaque; i++)
            {
                ref readonly var v = ref verts[i];
                if (v.color.a != 255 || (inAtlas && (v.uv.X < 0 || v.uv.X > 1 || v.uv.Y < 0 || v.uv.Y > 1))) opaque = false;
            }
            for (int i = 0; i < tris.Length; i++)
            {
                ref readonly var v = ref verts[tris[i]];
                outv[i] = new RenderStream.Vertex
                {
                    x = v.position.X,
                    y = targetH - v.position.Y,
                    u = u0 + v.uv.X * su,
                    v = t0 + v.uv.Y * sv,
                    color = (uint)(v.color.r | v.color.g << 8 | v.color.b << 16 | v.color.a << 24),
                };
            }
            ranges.Add((first, tris.Length, texId, opaque ? Opaque : c.blend));
            if (opaque) opaqueRanges++;
        }
        stream.Upload();
    }

    /// <summary>Draws the next range, joined with the ranges after it that share its texture and blend.</summary>
    void DrawRange(ref int index)
    {
        if (index >= ranges.Count) return;
        var (first, count, tex, blend) = ranges[index];
        // Joined ranges are drawn by the first command of the run; the others find nothing left.
        if (count < 0) { index++; return; }
        int last = index;
        while (last + 1 < ranges.Count && ranges[last + 1].texture == tex && ranges[last + 1].blend == blend
               && ranges[last + 1].first == first + count && nextIsTriangles(last + 1))
        {
            last++;
            count += ranges[last].count;
            ranges[last] = (ranges[last].first, -1, tex, blend);
        }
        stream.Draw(first, count, tex, blend == Vantrelle.Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha, blend == Opaque, fastPaths);
        index++;
    }

    /// <summary>Drawn without blending (an opaque picture at full alpha).</summary>
    const Vantrelle.Engine.Rendering.BlendMode Opaque = (Vantrelle.Engine.Rendering.BlendMode)(-1);

    // Whether range k directly follows range k-1 in the command list (no target, clear or clip between them).
    bool nextIsTriangles(int k) => adjacency.Count > k && adjacency[k];
    readonly List<bool> adjacency = new();

    (uint id, float u0, float su, float t0, float sv, bool opaque, bool inAtlas) Resolve(EngineTexture? texture)
    {
        if (texture is RenderTexture rt) return (TargetFor(rt).Texture.Id, 0, 1, 0, 1, false, false);
        if (texture is Vantrelle.Engine.Rendering.Texture2D tex)
        {
            var gpu = TextureFor(tex);
            if (gpu.page >= 0)
                return (atlas[gpu.page].texture.Id, (float)gpu.x / AtlasSize, (float)gpu.width / AtlasSize,
                    (float)(gpu.y + gpu.height) / AtlasSize, -(float)gpu.height / AtlasSize, gpu.opaque, true);
            return (gpu.texture.Id, 0, 1, 1, -1, gpu.opaque, false);
        }
        return (Rlgl.GetTextureIdDefault(), 0, 1, 0, 1, true, false);
    }

    // The open run of triangles: consecutive commands with one texture and blend share one rlgl draw call.
    const int RunVertices = 6144;
    bool runOpen;
    uint runTexture;
    Vantrelle.Engine.Rendering.BlendMode runBlend;
    int runUsed;
    uint lastColor;
    bool haveColor;

    void CloseRun()
    {
        if (!runOpen) return;
        Rlgl.End();
        if (runBlend == Vantrelle.Engine.Rendering.BlendMode.Additive) Raylib_cs.Raylib.EndBlendMode();
        runOpen = false;
    }

    void OpenRun(uint texId, Vantrelle.Engine.Rendering.BlendMode blend)
    {
        if (blend == Vantrelle.Engine.Rendering.BlendMode.Additive) Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        // Room for the whole run now: a flush inside Begin/End would lose the run's texture.
        Rlgl.CheckRenderBatchLimit(RunVertices);
        // rlgl keeps one primitive and texture per draw call: a texture change opens a call in its default
        // (quad) mode and a primitive change resets the texture, so set the texture on both sides of Begin.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texId);
        runOpen = true;
        runTexture = texId;
        runBlend = blend;
        runUsed = 0;
    }

    void DrawTriangles(RenderQueue queue, in RenderCommand c, float targetH)
    {
        var verts = queue.VerticesOf(c);
        var tris = queue.IndicesOf(c);
        uint texId;
        // Texture coordinates (v up) to the GPU texture's (t down for uploaded pictures): u' = u0 + u su, t' = t0 + v sv.
        float u0 = 0, su = 1, t0 = 0, sv = 1;
        if (c.texture is RenderTexture rt) texId = TargetFor(rt).Texture.Id;
        else if (c.texture is Vantrelle.Engine.Rendering.Texture2D tex)
        {
            var gpu = TextureFor(tex);
            if (gpu.page >= 0)
            {
                texId = atlas[gpu.page].texture.Id;
                u0 = (float)gpu.x / AtlasSize; su = (float)gpu.width / AtlasSize;
                t0 = (float)(gpu.y + gpu.height) / AtlasSize; sv = -(float)gpu.height / AtlasSize;
            }
            else { texId = gpu.texture.Id; t0 = 1; sv = -1; }
        }
        else texId = Rlgl.GetTextureIdDefault();

        if (runOpen && (runTexture != texId || runBlend != c.blend)) CloseRun();
        for (int start = 0; start < tris.Length;)
        {
            if (runOpen && runUsed + 3 > RunVertices) CloseRun();
            if (!runOpen) OpenRun(texId, c.blend);
            int end = Math.Min(tris.Length, start + (RunVertices - runUsed) / 3 * 3);
            for (int i = start; i < end; i++)
            {
                ref readonly var v = ref verts[tris[i]];
                uint packed = (uint)(v.color.r | v.color.g << 8 | v.color.b << 16 | v.color.a << 24);
                if (!haveColor || packed != lastColor)
                {
                    Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                    lastColor = packed;
                    haveColor = true;
                }
                Rlgl.TexCoord2f(u0 + v.uv.X * su, t0 + v.uv.Y * sv);
                Rlgl.Vertex2f(v.position.X, targetH - v.position.Y);
            }
            runUsed += end - start;
            start = end;
        }
    }

    /// <summary>Milliseconds of a frame that uploads ahead may take (at least one picture a frame goes up).</summary>
    const double AheadBudgetMs = 4.0;

    /// <summary>
    /// Uploads pictures asked for ahead, until the frame's share of time is used; the rest wait for later frames. One
    /// already up (asked for twice, or drawn meanwhile) is passed over, so nothing goes up twice.
    /// </summary>
    void UploadAhead(Queue<Vantrelle.Engine.Rendering.Texture2D> ahead)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (ahead.Count > 0)
        {
            var tex = ahead.Dequeue();
            if (!tex.IsAlive || IsUpToDate(tex)) continue;
            TextureFor(tex);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= AheadBudgetMs) break;
        }
    }

    bool IsUpToDate(Vantrelle.Engine.Rendering.Texture2D tex) =>
        textures.TryGetValue(tex.id, out var entry) && entry.owner.TryGetTarget(out _) && Holds(entry.gpu, tex);

    /// <summary>Whether the GPU copy holds the picture as it is now.</summary>
    static bool Holds(GpuTexture gpu, Vantrelle.Engine.Rendering.Texture2D tex) =>
        gpu.version == tex.version && (gpu.page >= 0 || gpu.texture.Id != 0) && gpu.filter == tex.filterMode;

    GpuTexture TextureFor(Vantrelle.Engine.Rendering.Texture2D tex)
    {
        if (!textures.TryGetValue(tex.id, out var entry) || !entry.owner.TryGetTarget(out _))
        {
            entry = (new WeakReference<EngineTexture>(tex), new GpuTexture { version = int.MinValue });
            textures[tex.id] = entry;
        }
        var gpu = entry.gpu;
        gpu.lastUsed = frameNumber;
        if (Holds(gpu, tex)) return gpu;

        bool small = tex.width <= AtlasMaxItem && tex.height <= AtlasMaxItem && tex.filterMode == FilterMode.Bilinear;
        bool sameSlot = gpu.width == tex.width && gpu.height == tex.height && gpu.filter == tex.filterMode;
        if (small)
        {
            if (!sameSlot || gpu.page < 0) Place(gpu, tex.width, tex.height);
            UploadToAtlas(gpu, tex);
        }
        else
        {
            fixed (byte* p = tex.pixelsForReading)
            {
                if (gpu.texture.Id != 0 && sameSlot && gpu.page < 0 && !tex.wholeDirty && tex.dirtyBottom > tex.dirtyTop)
                {
                    // Only some rows changed (new glyphs on a page): send just those.
                    int top = tex.dirtyTop, rows = tex.dirtyBottom - tex.dirtyTop;
                    Raylib_cs.Raylib.UpdateTextureRec(gpu.texture, new Rectangle(0, top, tex.width, rows), p + (long)top * tex.width * 4);
                }
                else if (gpu.texture.Id != 0 && sameSlot && gpu.page < 0) Raylib_cs.Raylib.UpdateTexture(gpu.texture, p);
                else
                {
                    if (gpu.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(gpu.texture);
                    var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu.texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
                    Raylib_cs.Raylib.SetTextureFilter(gpu.texture, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                }
            }
            gpu.page = -1;
        }
        gpu.width = tex.width;
        gpu.height = tex.height;
        gpu.filter = tex.filterMode;
        gpu.version = tex.version;
        gpu.opaque = AllOpaque(tex.pixelsForReading);
        tex.ClearDirty();
        return gpu;
    }

    /// <summary>Whether every pixel has alpha 255 (read on each upload, so eight pixels at a time).</summary>
    static bool AllOpaque(byte[] rgba)
    {
        // RGBA bytes read as words: alpha is the top byte of a little-endian word
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, rgba.Length & ~3));
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        int i = 0;
        if (System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated)
        {
            var mask = System.Runtime.Intrinsics.Vector256.Create(alpha);
            for (; i + 8 <= px.Length; i += 8)
                if ((System.Runtime.Intrinsics.Vector256.Create<uint>(px.Slice(i, 8)) & mask) != mask) return false;
        }
        for (; i < px.Length; i++)
            if ((px[i] & alpha) != alpha) return false;
        return true;
    }

    /// <summary>Finds room (with a one-pixel border) on a shared page.</summary>
    void Place(GpuTexture gpu, int w, int h)
    {
        int bw = w + 2, bh = h + 2;
        AtlasPage? page = atlas.Count > 0 ? atlas[^1] : null;
        if (page != null && page.shelfX + bw > AtlasSize) { page.shelfY += page.shelfH; page.shelfX = 0; page.shelfH = 0; }
        if (page == null || page.shelfY + bh > AtlasSize)
        {
            page = new AtlasPage();
            var blank = Raylib_cs.Raylib.GenImageColor(AtlasSize, AtlasSize, new RlColor(0, 0, 0, 0));
            page.texture = Raylib_cs.Raylib.LoadTextureFromImage(blank);
            Raylib_cs.Raylib.UnloadImage(blank);
            Raylib_cs.Raylib.SetTextureFilter(page.texture, TextureFilter.Bilinear);
            atlas.Add(page);
        }
        gpu.page = atlas.Count - 1;
        gpu.x = page.shelfX + 1;
        gpu.y = page.shelfY + 1;
        page.shelfX += bw;
        page.shelfH = Math.Max(page.shelfH, bh);
    }

    /// <summary>Copies the picture into its slot with its edge pixels repeated around it, so filtering never reads a neighbour.</summary>
    void UploadToAtlas(GpuTexture gpu, Vantrelle.Engine.Rendering.Texture2D tex)
    {
        int w = tex.width, h = tex.height, bw = w + 2, bh = h + 2;
        var src = tex.pixelsForReading;
        var buf = new byte[bw * bh * 4];
        for (int y = 0; y < bh; y++)
        {
            int sy = Math.Clamp(y - 1, 0, h - 1), row = y * bw * 4;
            Buffer.BlockCopy(src, sy * w * 4, buf, row + 4, w * 4);
            Buffer.BlockCopy(src, sy * w * 4, buf, row, 4);
            Buffer.BlockCopy(src, (sy * w + w - 1) * 4, buf, row + (bw - 1) * 4, 4);
        }
        fixed (byte* p = buf)
            Raylib_cs.Raylib.UpdateTextureRec(atlas[gpu.page].texture, new Rectangle(gpu.x - 1, gpu.y - 1, bw, bh), p);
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
        foreach (var page in atlas) Raylib_cs.Raylib.UnloadTexture(page.texture);
        atlas.Clear();
        foreach (var e in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(e.target);
        textures.Clear();
        targets.Clear();
        if (frame.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(frame);
        foreach (var pass in postVariants.Values) if (pass != null) Raylib_cs.Raylib.UnloadShader(pass.shader);
        postVariants.Clear();
        if (copyReady) Raylib_cs.Raylib.UnloadShader(copyShader);
        copyReady = false;
        stream.Dispose();
        frame = default;
        postReady = false;
    }
}
