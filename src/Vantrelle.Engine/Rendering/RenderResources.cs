using System.Numerics;
using System.Text.Json;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Loaders for pictures and fonts by resource key: "Sprites/GeneralPurpose/Square" reads
/// assets/Sprites/GeneralPurpose/Square.png. Its pixels per unit, pivot (0..1 from the bottom left) and
/// nine-slice border come from the art's manifest (assets/Sprites/manifest.json, "sprites": [{"key",
/// "pivot", "pixelsPerUnit", "border"}]) or from NAME.png.json beside the picture, which wins. A missing or unreadable picture gives a 1x1 white sprite
/// and a warning, so a scene never breaks for want of art.
/// </summary>
public static class RenderResources
{
    public const float DefaultPixelsPerUnit = 100f;
    static readonly Dictionary<string, Texture2D?> textures = new();
    static readonly Dictionary<string, Sprite> sprites = new();
    static readonly Dictionary<string, Font?> fonts = new();
    static Dictionary<string, SpriteSettings>? manifest;
    /// <summary>
    /// The manifest read on a worker before any host: its sprite settings are taken by the first sprite load that
    /// finds them, its animations by the first animation load.
    /// </summary>
    static Task<ManifestRead>? manifestAhead;

    sealed class ManifestRead(string path)
    {
        public readonly string path = path;
        public Dictionary<string, SpriteSettings>? settings = new();
        public Dictionary<string, (string[] frames, float frameRate, bool loop)>? animations = new();
        public readonly List<string> warnings = new();
        public Exception? error;
    }
    static Dictionary<string, (string[] frames, float frameRate, bool loop)>? animations;

    /// <summary>A picture file's pixels as decoded once for the process (never written).</summary>
    sealed record DecodedPicture(int width, int height, byte[] rgba);

    internal struct SpriteSettings
    {
        public float pixelsPerUnit;
        public Vector2 pivot;
        public Vector4 border;
    }

    internal static void Register()
    {
        Resources.RegisterLoader<Sprite>(LoadSprite);
        Resources.RegisterLoader<Texture2D>(key => LoadTexture(key) ?? Missing(key).texture);
        Resources.RegisterLoader<Font>(LoadFont);
        Resources.RegisterLoader<AnimationClip>(LoadAnimation);
    }

    [ResetOnHostStart]
    static void Reset()
    {
        lock (textures) { textures.Clear(); sprites.Clear(); manifest = null; animations = null; }
    }

    public static Texture2D? LoadTexture(string key)
    {
        lock (textures)
        {
            if (textures.TryGetValue(key, out var cached)) return cached;
            Texture2D? tex = null;
            var path = Resources.FindFile(key, ".png", ".jpg", ".jpeg");
            if (path != null)
            {
                var picture = DecodedFileCache.GetOrDecode(path, file => DecodePicture(key, file, quiet: false), SizeOf);
                if (picture != null)
                    tex = Texture2D.FromShared(Path.GetFileNameWithoutExtension(path), picture.width, picture.height, picture.rgba);
            }
            textures[key] = tex;
            return tex;
        }
    }

    /// <summary>Every sprite loaded so far (for readying ahead of a scene that will draw them).</summary>
    public static List<Sprite> LoadedSprites()
    {
        lock (textures) return sprites.Values.ToList();
    }

    /// <summary>
    /// Starts decoding the picture a key names on a worker thread, so its first load only makes the texture. The task
    /// ends when the pixels are decoded (or the decode failed: the load then reads the file again and reports it).
    /// </summary>
    public static Task PrefetchPicture(string key)
    {
        var path = Resources.FindFile(key, ".png", ".jpg", ".jpeg");
        return path == null ? Task.CompletedTask : DecodedFileCache.Prefetch(path, file => DecodePicture(key, file, quiet: true), SizeOf);
    }

    static long SizeOf(DecodedPicture picture) => picture.rgba.LongLength;

    /// <summary>A picture file's pixels, or null; quiet on a worker, where nothing may be logged.</summary>
    static DecodedPicture? DecodePicture(string key, string file, bool quiet)
    {
        try
        {
            return Texture2D.TryDecode(File.ReadAllBytes(file), out int w, out int h, out var rgba, quiet)
                ? new DecodedPicture(w, h, rgba) : null;
        }
        catch (IOException e)
        {
            if (!quiet) Debug.LogWarning($"Resources: picture \"{key}\" can't be read: {e.Message}");
            return null;
        }
    }

    public static Sprite LoadSprite(string key)
    {
        lock (textures)
        {
            if (sprites.TryGetValue(key, out var cached)) return cached;
            var tex = LoadTexture(key);
            Sprite sprite;
            if (tex == null) sprite = Missing(key);
            else
            {
                var settings = SettingsFor(key);
                ReadSidecar(key, ref settings);
                sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), settings.pivot, settings.pixelsPerUnit, settings.border);
                sprite.name = Path.GetFileName(key);
            }
            sprites[key] = sprite;
            return sprite;
        }
    }

    static Sprite Missing(string key)
    {
        Debug.LogWarning($"Resources: no picture for \"{key}\" under assets/; a white square stands in");
        var tex = new Texture2D(1, 1) { name = Path.GetFileName(key) };
        tex.Fill(Color.white);
        tex.Apply();
        var s = Sprite.Create(tex, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        s.name = Path.GetFileName(key);
        return s;
    }

    /// <summary>
    /// Starts reading the sprite manifest (a large file) on a worker, so the first sprite load finds it read; for
    /// start-up, before the host exists. What the read would warn about is logged by that first load; a read that
    /// failed is done again there, which reports it.
    /// </summary>
    public static void ReadManifestAhead()
    {
        var path = Resources.FindFile("Sprites/manifest", ".json");
        if (path == null) return;
        lock (textures)
        {
            // a read whose parts were both taken is spent: read again for the next host
            if (manifestAhead is { IsCompleted: true, Result: { settings: null, animations: null } }) manifestAhead = null;
            manifestAhead ??= Task.Run(() =>
            {
                var read = new ManifestRead(path);
                try
                {
                    string json = File.ReadAllText(path);
                    ReadManifest(json, read.settings!, read.warnings);
                    ReadAnimations(json, read.animations!);
                }
                catch (Exception e) { read.error = e; }
                return read;
            });
        }
    }

    /// <summary>The manifest read ahead when it read that file without a fault (null otherwise).</summary>
    static ManifestRead? ReadAhead(string path)
    {
        var ahead = manifestAhead?.Result;
        return ahead != null && ahead.error == null && ahead.path == path ? ahead : null;
    }

    static SpriteSettings SettingsFor(string key)
    {
        if (manifest == null)
        {
            manifest = new Dictionary<string, SpriteSettings>();
            var path = Resources.FindFile("Sprites/manifest", ".json");
            if (path != null && ReadAhead(path) is { settings: { } settings } ahead)
            {
                manifest = settings;
                ahead.settings = null;
                foreach (var w in ahead.warnings) Debug.LogWarning(w);
            }
            else if (path != null)
            {
                try { ReadManifest(File.ReadAllText(path), manifest); }
                catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
                {
                    Debug.LogWarning($"Resources: the sprite manifest is unreadable ({e.Message}); pictures load with their defaults");
                }
            }
        }
        return manifest.TryGetValue(key, out var s)
            ? s
            : new SpriteSettings { pixelsPerUnit = DefaultPixelsPerUnit, pivot = new Vector2(0.5f, 0.5f) };
    }

    /// <summary>Uses this manifest text instead of the file on disk (until the next host starts).</summary>
    internal static void UseManifest(string json)
    {
        lock (textures)
        {
            manifest = new Dictionary<string, SpriteSettings>();
            ReadManifest(json, manifest);
            sprites.Clear();
        }
    }

    /// <summary>Reads the "sprites" entries of an art manifest (entries it can't read are skipped with a warning).</summary>
    internal static void ReadManifest(string json, Dictionary<string, SpriteSettings> into, List<string>? warnings = null)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) continue;
            var s = new SpriteSettings { pixelsPerUnit = DefaultPixelsPerUnit, pivot = new Vector2(0.5f, 0.5f) };
            if (!Apply(e, ref s))
            {
                string warning = $"Resources: manifest entry \"{k.GetString()}\" has unreadable settings; defaults used where so";
                if (warnings != null) warnings.Add(warning);
                else Debug.LogWarning(warning);
            }
            into[k.GetString()!] = s;
        }
    }

    static bool Apply(JsonElement e, ref SpriteSettings s)
    {
        bool ok = true;
        if (e.TryGetProperty("pixelsPerUnit", out var p))
        {
            if (p.ValueKind == JsonValueKind.Number && p.TryGetSingle(out float v) && v > 0) s.pixelsPerUnit = v; else ok = false;
        }
        if (e.TryGetProperty("pivot", out var pv))
        {
            if (pv.ValueKind == JsonValueKind.Array && pv.GetArrayLength() == 2 && pv[0].ValueKind == JsonValueKind.Number && pv[1].ValueKind == JsonValueKind.Number)
                s.pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
            else ok = false;
        }
        if (e.TryGetProperty("border", out var b))
        {
            if (b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4 && b.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
                s.border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            else ok = false;
        }
        return ok;
    }

    static void ReadSidecar(string key, ref SpriteSettings settings)
    {
        var path = Resources.FindFile(key, ".png.json");
        if (path == null) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!Apply(doc.RootElement, ref settings)) Debug.LogWarning($"Resources: some settings beside \"{key}\" are unreadable; defaults used for them");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning($"Resources: settings beside \"{key}\" are unreadable ({e.Message}); defaults used");
        }
    }

    /// <summary>
    /// A frame animation of the art manifest by name ("animations": [{"name", "frameRate", "loop", "frames"}]),
    /// its frames loaded as sprites; null with a warning when the manifest has no such animation.
    /// </summary>
    public static AnimationClip? LoadAnimation(string name)
    {
        lock (textures)
        {
            if (animations == null)
            {
                animations = new();
                var path = Resources.FindFile("Sprites/manifest", ".json");
                if (path != null && ReadAhead(path) is { animations: { } read } ahead)
                {
                    animations = read;
                    ahead.animations = null;
                }
                else if (path != null)
                {
                    try { ReadAnimations(File.ReadAllText(path), animations); }
                    catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
                    {
                        Debug.LogWarning($"Resources: the sprite manifest's animations are unreadable ({e.Message})");
                    }
                }
            }
            if (!animations.TryGetValue(name, out var a))
            {
                Debug.LogWarning($"Resources: no animation \"{name}\" in the sprite manifest");
                return null;
            }
            return new AnimationClip(name, a.frames.Select(LoadSprite).ToArray(), a.frameRate, a.loop);
        }
    }

    internal static void ReadAnimations(string json, Dictionary<string, (string[] frames, float frameRate, bool loop)> into)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("animations", out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) continue;
            if (!e.TryGetProperty("frames", out var fr) || fr.ValueKind != JsonValueKind.Array) continue;
            var frames = fr.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray();
            float fps = e.TryGetProperty("frameRate", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : 12f;
            bool loop = !e.TryGetProperty("loop", out var l) || l.ValueKind != JsonValueKind.False;
            into[n.GetString()!] = (frames, fps, loop);
        }
    }

    /// <summary>Uses this manifest text's animations instead of the file on disk (until the next host starts).</summary>
    internal static void UseAnimations(string json)
    {
        lock (textures)
        {
            animations = new();
            ReadAnimations(json, animations);
        }
    }

    public static Font? LoadFont(string key)
    {
        lock (fonts)
        {
            if (fonts.TryGetValue(key, out var cached)) return cached;
            if (key == Font.DefaultKey) return fonts[key] = Font.Default;
            var path = Resources.FindFile(key, ".ttf", ".otf");
            var font = path == null ? null : Font.FromFile(path);
            if (font == null) Debug.LogWarning($"Resources: no font for \"{key}\"");
            fonts[key] = font;
            return font;
        }
    }
}
