using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Two scenes that exercise the drawing layer: "render-check" (sprites in sorting order, a mesh, a
/// line, particles and flat bursts, text in the five languages, the post pass) and "render-bench"
/// (2,000 sprites, 20 labels and the post pass, logging frames per second). The executable calls
/// <see cref="Register"/>.
/// Options: --post NAME shows one post setting alone (none, hue, saturation, jitter, jump, shake,
/// drift, glitch, aberration, lens, shockwave); --post-time T freezes the post pass's clock;
/// --bench-post off leaves the benchmark without its post pass; --bench-size S sets its sprites' side
/// (0.6 world units), to tell filling pixels from the rest of the cost.
/// </summary>
public static class RenderCheckScene
{
    /// <summary>The check scenes' command-line options (the post-processing preset and time, the benchmark's).</summary>
    public static readonly IReadOnlyDictionary<string, OptionValue> Options = new Dictionary<string, OptionValue>(StringComparer.Ordinal)
    {
        ["--post"] = OptionValue.Text,
        ["--post-time"] = OptionValue.Number,
        ["--bench-size"] = OptionValue.Number,
        ["--bench-post"] = OptionValue.Text,
    };

    public const string CheckScene = "render-check";
    public const string BenchScene = "render-bench";

    public static void Register()
    {
        if (!SceneManager.IsRegistered(CheckScene)) SceneManager.RegisterScene(CheckScene, _ => BuildCheck());
        if (!SceneManager.IsRegistered(BenchScene)) SceneManager.RegisterScene(BenchScene, _ => BuildBench());
    }

    /// <summary>The five languages' sample lines (and the rich-text subset on the first).</summary>
    public static readonly string[] SampleLines =
    {
        "<b>Vantrelle</b> <color=#FFD54AFF>render check</color> <mark=#3D3D3DCC padding=\"10, 10, 0, 0\">★ ♪ ?</mark> <size=36>big</size>",
        "한국어: 박자에 맞춰 두드리세요!",
        "日本語：リズムに合わせてタップ！",
        "简体中文：跟着节奏点击屏幕。",
        "繁體中文：跟著節奏點擊螢幕。",
    };

    static Camera MakeCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = background;
        return cam;
    }

    static SpriteRenderer Box(string name, Sprite sprite, Vector2 center, Vector2 size, Color color, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(center, 0);
        go.transform.localScale = new Vector3(size.X / sprite.size.X, size.Y / sprite.size.Y, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = color;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    static void BuildCheck()
    {
        MakeCamera(new Color(0.08f, 0.09f, 0.14f));
        // The checked shapes use a picture made here, so the art on disk can't change their pixels.
        var solid = new Texture2D(4, 4) { name = "solid" };
        solid.Fill(Color.white);
        solid.Apply();
        var square = Sprite.Create(solid, 4f);
        // The loader's picture (a white stand-in until the art exists) in a corner nothing reads.
        var loaded = Resources.Load<Sprite>("Sprites/GeneralPurpose/Square") ?? Sprite.white;
        Box("LoadedSquare", loaded, new Vector2(-8.3f, -4.4f), new Vector2(0.6f, 0.6f), new Color(0.6f, 0.7f, 1f), "Default", 0);

        // A grid behind everything, so distortions show.
        var grid = new GameObject("Grid").transform;
        for (int x = -9; x <= 9; x++) Box($"v{x}", square, new Vector2(x, 0), new Vector2(0.04f, 10f), new Color(0.3f, 0.32f, 0.4f), "Background", 0, grid);
        for (int y = -5; y <= 5; y++) Box($"h{y}", square, new Vector2(0, y), new Vector2(17.8f, 0.04f), new Color(0.3f, 0.32f, 0.4f), "Background", 0, grid);
        Box("TopLine", square, new Vector2(0, 4.5f), new Vector2(17.8f, 0.08f), Color.white, "Background", 1);

        // Patches the post checks read: red for colour, white for channel splits.
        Box("RedPatch", square, new Vector2(-6, 2), new Vector2(2, 2), Color.red);
        Box("WhitePatch", square, new Vector2(6, 2), new Vector2(2, 2), Color.white);
        // Order: the blue square is drawn over the green one although it was made first.
        Box("Blue", square, new Vector2(-1.5f, 2f), new Vector2(1.5f, 1.5f), new Color(0.1f, 0.3f, 1f), "Default", 2);
        Box("Green", square, new Vector2(-2f, 2.5f), new Vector2(1.5f, 1.5f), new Color(0.1f, 0.9f, 0.3f), "Default", 1);
        Box("Marker", square, new Vector2(-6f, 3.3f), new Vector2(0.3f, 0.3f), new Color(1f, 0.9f, 0f));
        Box("BackLayerOrange", square, new Vector2(-1.2f, 2.8f), new Vector2(1f, 1f), new Color(1f, 0.5f, 0.1f), "Background", 500);

        // A light cone as a mesh fan.
        var cone = new GameObject("LightCone");
        cone.transform.position = new Vector3(2, -1, 0);
        var mesh = new Mesh();
        const int rays = 24;
        var verts = new Vector3[rays + 2];
        var cols = new Color[rays + 2];
        var tris = new List<int>();
        verts[0] = Vector3.Zero;
        cols[0] = new Color(1f, 0.95f, 0.4f, 0.8f);
        for (int i = 0; i <= rays; i++)
        {
            float a = (30f - i * 40f / rays) * Mathf.Deg2Rad;
            verts[i + 1] = new Vector3(MathF.Cos(a) * 3.5f, MathF.Sin(a) * 3.5f, 0);
            cols[i + 1] = new Color(1f, 0.95f, 0.4f, 0.1f);
            if (i > 0) tris.AddRange(new[] { 0, i, i + 1 });
        }
        mesh.vertices = verts;
        mesh.colors = cols;
        mesh.triangles = tris.ToArray();
        cone.AddComponent<MeshFilter>().mesh = mesh;
        cone.AddComponent<MeshRenderer>().sortingOrder = 3;

        // A wave line.
        var line = new GameObject("Wave").AddComponent<LineRenderer>();
        line.positionCount = 64;
        for (int i = 0; i < 64; i++)
        {
            float x = -8f + 16f * i / 63f;
            line.SetPosition(i, new Vector3(x, -1.5f + 0.5f * MathF.Sin(x * 1.3f), 0));
        }
        line.startWidth = 0.12f;
        line.endWidth = 0.04f;
        line.startColor = new Color(1f, 0.2f, 0.8f);
        line.endColor = new Color(0.2f, 0.9f, 1f);
        line.sortingOrder = 4;

        // Particles and flat bursts.
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(-4, -3, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        ps.main.startSpeed = new MinMaxCurve(1.5f, 3f);
        ps.main.startSize = new MinMaxCurve(0.15f, 0.35f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.3f, 0.5f));
        ps.main.gravityModifier = 0.2f;
        ps.shape.angle = 35f;
        ps.emission.rateOverTime = 40f;
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime.color = fade;
        ps.sortingOrder = 5;
        var fx = new GameObject("FlatEffects").AddComponent<FlatEffectPlayer>();
        fx.gameObject.AddComponent<BurstLoop>().player = fx;

        new GameObject("Texts").AddComponent<TextOverlay>().lines = SampleLines;
        new GameObject("Typing").AddComponent<TypingOverlay>();

        // A second camera draws the red patch into a texture that an overlay shows in the corner.
        var preview = new GameObject("Preview Camera");
        preview.transform.position = new Vector3(-6f, 2f, -10f);
        var pc = preview.AddComponent<Camera>();
        pc.orthographicSize = 1.5f;
        pc.depth = -5;
        pc.backgroundColor = new Color(0.1f, 0.35f, 0.2f);
        pc.targetTexture = new RenderTexture(256, 144);
        preview.AddComponent<PictureOverlay>().picture = pc.targetTexture;
        // A canvas bound to that camera draws into its texture, laid out at the texture's size: a cyan label in
        // the texture's bottom-left corner.
        var hud = new GameObject("PreviewCanvas");
        hud.AddComponent<UI.RectTransform>();
        var canvas = hud.AddComponent<UI.Canvas>();
        canvas.renderMode = UI.RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = pc;
        var label = new GameObject("PreviewLabel");
        var rt = label.AddComponent<UI.RectTransform>();
        rt.SetParent(hud.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(8, 8);
        rt.sizeDelta = new Vector2(40, 20);
        label.AddComponent<UI.Image>().color = Color.cyan;

        var volume = new GameObject("Global Volume").AddComponent<PostProcessVolume>();
        volume.gameObject.AddComponent<PostCheck>().Setup(volume, LaunchOptions.GetValue("--post") ?? "default");
    }

    /// <summary>Fires the five numbered bursts in turn.</summary>
    sealed class BurstLoop : Behaviour
    {
        public FlatEffectPlayer? player;
        float next;
        int number;
        protected override void Update()
        {
            if (player == null || Time.time < next) return;
            next = Time.time + 0.6f;
            player.AddEffect(number, new Vector2(3f, -3.2f));
            number = (number + 1) % FlatEffectPlayer.EffectCount;
        }
    }

    /// <summary>Turns on one post setting (or the default mix) and can freeze the pass's clock.</summary>
    sealed class PostCheck : Behaviour
    {
        Material? ring;

        public void Setup(PostProcessVolume volume, string which)
        {
            var p = volume.profile;
            if (float.TryParse(LaunchOptions.GetValue("--post-time"), NumberStyles.Float, CultureInfo.InvariantCulture, out float t))
                RenderSystem.fixedPostTime = t;
            switch (which)
            {
                case "none": break;
                case "hue": p.Add<ColorAdjustments>().hueShift.value = 180f; break;
                case "saturation": p.Add<ColorAdjustments>().saturation.value = -100f; break;
                case "jitter": p.Add<AnalogGlitchVolume>().scanLineJitter.value = 1f; break;
                case "jump": p.Add<AnalogGlitchVolume>().verticalJump.value = 1f; break;
                case "shake": p.Add<AnalogGlitchVolume>().horizontalShake.value = 1f; break;
                case "drift": p.Add<AnalogGlitchVolume>().colorDrift.value = 1f; break;
                case "glitch": p.Add<DigitalGlitchVolume>().intensity.value = 1f; break;
                case "aberration": p.Add<ChromaticAberration>().intensity.value = 1f; break;
                case "lens": p.Add<LensDistortion>().intensity.value = 0.5f; break;
                case "shockwave": ring = Ring(new Vector2(0.5f, 0.5f), 0.25f, 0.04f, 0.08f); break;
                default:
                    p.Add<ChromaticAberration>().intensity.value = 0.08f;
                    p.Add<ColorAdjustments>().saturation.value = 10f;
                    ring = Ring(new Vector2(0.3f, 0.3f), 0.12f, 0.02f, 0.05f);
                    break;
            }
            if (ring != null) RenderSystem.AddOverlay(new RingOverlay(ring));
        }

        static Material Ring(Vector2 center, float size, float force, float thickness)
        {
            var m = new Material(Material.ShockwaveShader);
            m.SetVector("_Center", new Vector4(center.X, center.Y, 0, 0));
            m.SetFloat("_Size", size);
            m.SetFloat("_Force", force);
            m.SetFloat("_Thickness", thickness);
            return m;
        }

        sealed class RingOverlay(Material m) : IOverlayLayer
        {
            public int SortingOrder => 1000;
            public void Draw(RenderQueue queue, Vector2 screenSize) => queue.DrawRect(null, new Rect(0, 0, screenSize.X, screenSize.Y), new Rect(0, 0, 1, 1), Color.white, this, m);
        }
    }

    /// <summary>A line typed one character a frame, so glyphs reach the atlas while it is on screen.</summary>
    sealed class TypingOverlay : Behaviour, IOverlayLayer
    {
        const string Text = "타이핑 テスト 打字测试 一二三四五六七八九十百千万";
        TextLayoutResult? layout;
        int shown = -1;
        public int SortingOrder => 2;
        protected override void OnEnable() => RenderSystem.AddOverlay(this);
        protected override void OnDisable() => RenderSystem.RemoveOverlay(this);

        public void Draw(RenderQueue queue, Vector2 screenSize)
        {
            float k = screenSize.Y / 720f;
            int n = Math.Min(Text.Length, Time.frameCount);
            if (layout == null || n != shown)
            {
                layout = TextLayout.Build(Text[..n], Font.Default, 26f * k, 560f * k, TextAlignment.UpperRight, true);
                shown = n;
            }
            queue.DrawText(layout, new Vector2(700f * k, screenSize.Y - 56f * k), 1f, new Color(0.7f, 1f, 0.8f), this);
        }
    }

    /// <summary>Shows a render texture at the bottom-right corner (256 x 144 view units).</summary>
    sealed class PictureOverlay : Behaviour, IOverlayLayer
    {
        public Texture? picture;
        public int SortingOrder => 1;
        protected override void OnEnable() => RenderSystem.AddOverlay(this);
        protected override void OnDisable() => RenderSystem.RemoveOverlay(this);

        public void Draw(RenderQueue queue, Vector2 screenSize)
        {
            float k = screenSize.Y / 720f;
            queue.DrawRect(Texture2D.whiteTexture, new Rect(996 * k, 12 * k, 264 * k, 152 * k), new Rect(0, 0, 1, 1), Color.white, this);
            queue.DrawRect(picture, new Rect(1000 * k, 16 * k, 256 * k, 144 * k), new Rect(0, 0, 1, 1), Color.white, this);
        }
    }

    /// <summary>Screen-space text lines, laid out once per size change, drawn bottom-left.</summary>
    sealed class TextOverlay : Behaviour, IOverlayLayer
    {
        public string[] lines = Array.Empty<string>();
        public float size = 28f;
        public Vector2 topLeft = new(40f, 250f); // in 1280x720 view units
        TextLayoutResult[]? layouts;
        float laidOutScale;

        public int SortingOrder => 0;

        protected override void OnEnable() => RenderSystem.AddOverlay(this);
        protected override void OnDisable() => RenderSystem.RemoveOverlay(this);

        public void Draw(RenderQueue queue, Vector2 screenSize)
        {
            float scale = screenSize.Y / 720f;
            if (layouts == null || laidOutScale != scale)
            {
                // Laid out at the drawn pixel size, so glyphs are rasterised sharp.
                layouts = lines.Select(l => TextLayout.Build(l, Font.Default, size * scale, 1200f * scale, TextAlignment.UpperLeft, true)).ToArray();
                laidOutScale = scale;
            }
            float y = screenSize.Y - topLeft.Y * scale;
            foreach (var layout in layouts)
            {
                queue.DrawText(layout, new Vector2(topLeft.X * scale, y), 1f, Color.white, this);
                y -= layout.preferredHeight + 6f * scale;
            }
        }
    }

    /// <summary>The benchmark's content: 2,000 sprites, 20 labels, a post pass (unless --bench-post off).</summary>
    internal static void BuildBench()
    {
        Application.targetFrameRate = 0; // as fast as it goes
        MakeCamera(new Color(0.05f, 0.05f, 0.08f));
        var rng = new System.Random(1234);
        var square = Resources.Load<Sprite>("Sprites/GeneralPurpose/Square") ?? Sprite.white;
        var dot = ParticleTextures.softDot;
        var root = new GameObject("Sprites").transform;
        float side = float.TryParse(LaunchOptions.GetValue("--bench-size"), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 ? v : 0.6f;
        for (int i = 0; i < 2000; i++)
        {
            var sr = Box($"s{i}", i % 2 == 0 ? square : dot, new Vector2((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9 - 4.5)),
                new Vector2(side, side), new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 0.9f),
                "Default", i % 7, root);
            sr.transform.Rotate((float)(rng.NextDouble() * 360));
        }
        var texts = new GameObject("Labels").AddComponent<TextOverlay>();
        texts.size = 20f;
        texts.topLeft = new Vector2(20f, 10f);
        texts.lines = Enumerable.Range(0, 20).Select(i => SampleLines[i % SampleLines.Length]).ToArray();
        if (LaunchOptions.GetValue("--bench-post") != "off")
        {
            var volume = new GameObject("Global Volume").AddComponent<PostProcessVolume>();
            volume.profile.Add<ChromaticAberration>().intensity.value = 0.3f;
            volume.profile.Add<ColorAdjustments>().hueShift.value = 20f;
        }
        new GameObject("Meter").AddComponent<FrameMeter>();
    }

    /// <summary>Logs frames per second and the queue's build time once the first second is over.</summary>
    sealed class FrameMeter : Behaviour
    {
        int frames;
        double start, build, submit;
        protected override void Update()
        {
            if (Time.frameCount == 60) { start = Time.realtimeSinceStartup; frames = 0; build = submit = 0; return; }
            if (Time.frameCount < 60) return;
            frames++;
            build += RenderSystem.current?.lastBuildMilliseconds ?? 0;
            submit += RenderSystem.current?.queue.submitMilliseconds ?? 0;
            if (frames % 300 == 0)
            {
                double seconds = Time.realtimeSinceStartup - start;
                Debug.Log($"render-bench: {frames / seconds:F1} frames a second over {frames} frames; queue built in {build / frames:F3} ms, submitted in {submit / frames:F3} ms a frame");
            }
        }
    }
}
