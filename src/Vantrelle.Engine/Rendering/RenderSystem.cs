using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Builds the frame's <see cref="RenderQueue"/> in the frame's "render queue" step: particles are simulated, then
/// every enabled camera (those drawing into a texture first, then by depth) clears its target and draws its
/// renderers back to front (sorting layer, order in layer, nearer z in front, then hierarchy order), the overlay
/// layers bound to a camera's texture draw into it once the texture cameras are done, then the other overlay
/// layers draw on the screen in sorting order, and the post-processing settings are gathered. The queue is
/// built headless too; the window backend rasterises it.
/// </summary>
public sealed class RenderSystem
{
    static readonly List<IOverlayLayer> overlays = new();
    readonly List<IOverlayLayer> layers = new();

    public static RenderSystem? current => EngineHost.Current?.Render;

    public readonly RenderQueue queue = new();

    /// <summary>Milliseconds of a frame that readying sprites ahead may take (at least one a frame is readied).</summary>
    const double AheadBudgetMs = 3.0;
    readonly Queue<Sprite> spritesAhead = new();

    /// <summary>
    /// Readies sprites a scene about to load will draw, a few a frame in the frames before it loads, so its first
    /// frame does not wait on them: the parts of each picture that show are worked out, and the renderer is asked
    /// to put the picture on the GPU. Drawing is the same either way; a sprite already readied costs nothing.
    /// </summary>
    public void PrepareAhead(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites) spritesAhead.Enqueue(s);
    }

    void ReadySpritesAhead()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (spritesAhead.Count > 0)
        {
            var sprite = spritesAhead.Dequeue();
            if (!sprite.texture.IsAlive) continue;
            sprite.Cover();
            queue.uploadsAhead.Enqueue(sprite.texture);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= AheadBudgetMs) break;
        }
    }

    /// <summary>Milliseconds the last frame's queue took to build.</summary>
    public double lastBuildMilliseconds { get; private set; }
    public int frameCount { get; private set; }

    /// <summary>
    /// False skips building the queue (particles still move): a headless test that reads no picture may choose
    /// it to save the time. Every host builds the queue unless told otherwise.
    /// </summary>
    public bool buildsQueue { get; set; } = true;

    float jumpPhase, driftPhase;
    struct SortKey
    {
        public int layer, order, hierarchy, id;
        public float z;
        public Renderer renderer;
    }

    SortKey[] keys = new SortKey[256];
    readonly HashSet<Transform> seenRoots = new();
    readonly Stack<Transform> walk = new();
    readonly Dictionary<Transform, (int scene, int sibling)> rootIndex = new();
    static readonly Comparison<SortKey> compareKeys = CompareKeys;
    readonly List<Camera> cameras = new();
    readonly Dictionary<Transform, int> hierarchyOrder = new();
    readonly List<Transform> roots = new();
    readonly System.Diagnostics.Stopwatch watch = new();

    readonly Comparison<Transform> compareRoots;

    internal RenderSystem()
    {
        RenderResources.Register();
        compareRoots = CompareRoots;
    }

    int CompareRoots(Transform a, Transform b)
    {
        var x = rootIndex[a];
        var y = rootIndex[b];
        int c = x.scene.CompareTo(y.scene);
        return c != 0 ? c : x.sibling.CompareTo(y.sibling);
    }

    public static void AddOverlay(IOverlayLayer layer)
    {
        if (!overlays.Contains(layer)) overlays.Add(layer);
    }

    public static void RemoveOverlay(IOverlayLayer layer) => overlays.Remove(layer);

    /// <summary>
    /// True (the default) draws large sprites only over their visible parts and leaves out fills nobody sees; false
    /// draws every quad whole, to measure what the trims save.
    /// </summary>
    public static bool trimOverdraw { get; set; } = true;

    /// <summary>When set, the post pass's clock stands at this time (for pictures that must repeat exactly).</summary>
    public static float? fixedPostTime { get; set; }

    [ResetOnHostStart]
    static void Reset()
    {
        overlays.Clear();
        fixedPostTime = null;
        trimOverdraw = true;
    }

    /// <summary>Builds the queue for the current state of the scene (the frame's "render queue" step calls this).</summary>
    public void Build()
    {
        watch.Restart();
        frameCount++;
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        SimulateParticles(dt, udt);
        ReadySpritesAhead();
        if (!buildsQueue)
        {
            lastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
            return;
        }

        var screen = new Vector2(Screen.width, Screen.height);
        queue.Reset(screen);
        queue.SetTarget(null);
        queue.ClearTarget(Color.black);

        cameras.Clear();
        foreach (var c in Camera.enabledCameras) if (c.isActiveAndEnabled) cameras.Add(c);
        // Render-texture cameras first, so a screen camera or canvas showing their picture gets this frame's.
        cameras.Sort((a, b) => a.targetTexture == null && b.targetTexture != null ? 1
            : a.targetTexture != null && b.targetTexture == null ? -1 : a.depth.CompareTo(b.depth));

        foreach (var r in RendererRegistry.all) r.isVisible = false;
        if (cameras.Count > 0) OrderHierarchy();
        SortLayers();
        bool texturesDone = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture == null && !texturesDone)
            {
                DrawLayers(textureLayers: true, screen);
                texturesDone = true;
            }
            DrawCamera(cam);
        }
        if (!texturesDone) DrawLayers(textureLayers: true, screen);

        queue.SetTarget(null);
        DrawLayers(textureLayers: false, screen);
        layers.Clear();

        var post = PostProcessVolume.Collect();
        // keep any shockwave rings the overlays added
        post.shockwaves = queue.post.shockwaves;
        post.shockwaveCount = queue.post.shockwaveCount;
        if (fixedPostTime is float frozen)
        {
            post.time = frozen;
            jumpPhase = frozen * post.verticalJump * 11.3f;
            driftPhase = frozen * 606.11f;
        }
        else
        {
            post.time = Time.unscaledTime;
            jumpPhase += udt * post.verticalJump * 11.3f;
            driftPhase += udt * 606.11f;
        }
        post.verticalJumpTime = jumpPhase - MathF.Floor(jumpPhase);
        post.colorDriftTime = driftPhase % 1000f;
        queue.post = post;
        lastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>A copy of the overlay layers (a layer may add or remove layers while drawing), stable by sorting order.</summary>
    void SortLayers()
    {
        layers.Clear();
        layers.AddRange(overlays);
        for (int i = 1; i < layers.Count; i++)
        {
            var x = layers[i];
            int j = i - 1;
            while (j >= 0 && layers[j].SortingOrder > x.SortingOrder) { layers[j + 1] = layers[j]; j--; }
            layers[j + 1] = x;
        }
    }

    /// <summary>
    /// Draws the layers over a camera's texture (each into its texture, at the texture's size, over everything the
    /// cameras drew there), or those on the screen.
    /// </summary>
    void DrawLayers(bool textureLayers, Vector2 screen)
    {
        foreach (var layer in layers)
        {
            try
            {
                var target = layer.Target;
                if ((target != null) != textureLayers) continue;
                if (target != null) queue.SetTarget(target);
                layer.Draw(queue, target != null ? new Vector2(target.width, target.height) : screen);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void SimulateParticles(float dt, float udt)
    {
        var list = ParticleRegistry.all;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var ps = list[i];
            if (!ps.IsAlive || !ps.isActiveAndEnabled) continue;
            ps.Simulate(ps.main.useUnscaledTime ? udt : dt);
        }
    }

    void DrawCamera(Camera cam)
    {
        queue.SetTarget(cam.targetTexture);
        var px = cam.pixelRect;
        bool whole = cam.rect.x <= 0 && cam.rect.y <= 0 && cam.rect.width >= 1 && cam.rect.height >= 1;
        if (!whole) queue.PushClip(px);
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            if (whole) queue.ClearTarget(cam.backgroundColor);
            else queue.DrawRect(Texture2D.whiteTexture, px, new Rect(0, 0, 1, 1), cam.backgroundColor, cam);
        }

        int mask = cam.cullingMask;
        var all = RendererRegistry.all;
        if (keys.Length < all.Count) keys = new SortKey[Math.Max(all.Count, keys.Length * 2)];
        int n = 0;
        foreach (var r in all)
        {
            if (!r.isActiveAndEnabled) continue;
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var t = r.transform;
            keys[n++] = new SortKey
            {
                layer = r.sortingLayerValue,
                order = r.sortingOrder,
                z = t.position.Z,
                hierarchy = hierarchyOrder.TryGetValue(t, out int h) ? h : int.MaxValue,
                id = r.GetInstanceID(),
                renderer = r,
            };
        }
        // The span sort takes the comparison as it is; sorting through an IComparer wraps it in a new delegate.
        keys.AsSpan(0, n).Sort(compareKeys);
        var view = cam.View();
        for (int i = 0; i < n; i++)
        {
            var r = keys[i].renderer;
            keys[i].renderer = null!;
            try { r.Draw(queue, view); r.isVisible = true; }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (!whole) queue.PopClip();
    }

    static int CompareKeys(SortKey a, SortKey b)
    {
        int c = a.layer.CompareTo(b.layer);
        if (c != 0) return c;
        c = a.order.CompareTo(b.order);
        if (c != 0) return c;
        // Farther (larger z) first, so nearer objects are drawn over them.
        c = b.z.CompareTo(a.z);
        if (c != 0) return c;
        c = a.hierarchy.CompareTo(b.hierarchy);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    /// <summary>Numbers every object under the roots of the drawn renderers in depth-first order.</summary>
    void OrderHierarchy()
    {
        hierarchyOrder.Clear();
        roots.Clear();
        seenRoots.Clear();
        foreach (var r in RendererRegistry.all)
        {
            var root = r.transform.root;
            if (seenRoots.Add(root)) roots.Add(root);
        }
        if (roots.Count > 1)
        {
            var index = rootIndex;
            index.Clear();
            foreach (var root in roots) index[root] = (root.gameObject.scene.buildIndex, root.GetSiblingIndex());
            roots.Sort(compareRoots);
        }
        int n = 0;
        var stack = walk;
        foreach (var root in roots)
        {
            stack.Push(root);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                hierarchyOrder[t] = n++;
                for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }
}
