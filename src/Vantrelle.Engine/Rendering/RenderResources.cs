using System.Numerics;
using System.Text.Json;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Loaders for pictures and fonts by resource key: "Sprites/GeneralPurpose/Square" reads
/// assets/Sprites/GeneralPurpose/Square.png. A picture may have NAME.png.json beside it giving
/// "pixelsPerUnit" and "pivot" [x, y]. A missing or unreadable picture gives a 1x1 white sprite
/// and a warning, so a scene never breaks for want of art.
/// </summary>
public static class RenderResources
{
    public const float DefaultPixelsPerUnit = 100f;
    static readonly Dictionary<string, Texture2D?> textures = new();
    static readonly Dictionary<string, Sprite> sprites = new();
    static readonly Dictionary<string, Font?> fonts = new();

    internal static void Register()
    {
        Resources.RegisterLoader<Sprite>(LoadSprite);
        Resources.RegisterLoader<Texture2D>(key => LoadTexture(key) ?? Missing(key).texture);
        Resources.RegisterLoader<Font>(LoadFont);
    }

    [ResetOnHostStart]
    static void Reset()
    {
        lock (textures) { textures.Clear(); sprites.Clear(); }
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
                try { tex = Texture2D.FromEncoded(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)); }
                catch (IOException e) { Debug.LogWarning($"Resources: picture \"{key}\" can't be read: {e.Message}"); }
            }
            textures[key] = tex;
            return tex;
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
                ReadSidecar(key, out float ppu, out var pivot);
                sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), pivot, ppu);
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

    static void ReadSidecar(string key, out float ppu, out Vector2 pivot)
    {
        ppu = DefaultPixelsPerUnit;
        pivot = new Vector2(0.5f, 0.5f);
        var path = Resources.FindFile(key, ".png.json");
        if (path == null) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("pixelsPerUnit", out var p) && p.TryGetSingle(out float v) && v > 0) ppu = v;
            if (root.TryGetProperty("pivot", out var pv) && pv.ValueKind == JsonValueKind.Array && pv.GetArrayLength() == 2)
                pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning($"Resources: settings beside \"{key}\" are unreadable ({e.Message}); defaults used");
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
