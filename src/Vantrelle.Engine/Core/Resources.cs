using System.Text;

namespace Vantrelle.Engine.Core;

/// <summary>
/// Keys to things: templates ("Prefabs/Cameras", "Games/quorrin") registered as builders, loaders for other types
/// (audio clips, sprites, fonts...), and files under assets/. A missing key logs an error and gives null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> Templates = new();
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly Dictionary<string, GameObject> Prototypes = new();
    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes", ".csv", ".xml", ".md" };

    /// <summary>Registers (or replaces) the builder of a template; Instantiate of its prototype runs it fresh.</summary>
    public static void RegisterTemplate(string key, Func<GameObject> build)
    {
        if (string.IsNullOrEmpty(key) || build == null)
        {
            Debug.LogError("RegisterTemplate needs a key and a builder");
            return;
        }
        lock (Templates)
        {
            Templates[key] = build;
            Prototypes.Remove(key);
        }
    }

    public static bool HasTemplate(string key)
    {
        lock (Templates) return Templates.ContainsKey(key);
    }

    /// <summary>Registers (or replaces) the loader for a type; it returns null for keys it doesn't have.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        lock (Loaders) Loaders[typeof(T)] = key => loader(key);
    }

    public static T? Load<T>(string key) where T : class
    {
        object? found = LoadCore(typeof(T), key);
        if (found is T t) return t;
        Debug.LogError($"Resources: nothing found for \"{key}\" ({typeof(T).Name})");
        return null;
    }

    public static EngineObject? Load(string key) => Load<EngineObject>(key);

    private static object? LoadCore(Type type, string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (type == typeof(GameObject) || type == typeof(EngineObject))
        {
            var prototype = Prototype(key);
            if (prototype != null || type == typeof(GameObject)) return prototype;
        }
        if (type == typeof(TextAsset) || type == typeof(EngineObject))
        {
            var asset = LoadTextAsset(key);
            if (asset != null || type == typeof(TextAsset)) return asset;
        }
        Func<string, object?>? loader = null;
        lock (Loaders)
        {
            if (!Loaders.TryGetValue(type, out loader))
            {
                foreach (var (t, l) in Loaders)
                {
                    if (type.IsAssignableFrom(t)) { loader = l; break; }
                }
            }
        }
        if (loader == null) return null;
        try { return loader(key); }
        catch (Exception e)
        {
            Debug.LogError($"Resources: loading \"{key}\" ({type.Name}) failed: {e.Message}");
            return null;
        }
    }

    /// <summary>The template's prototype: its tree, built once outside every scene and never woken.</summary>
    private static GameObject? Prototype(string key)
    {
        Func<GameObject>? build;
        lock (Templates)
        {
            if (Prototypes.TryGetValue(key, out var existing) && existing.IsAlive) return existing;
            if (!Templates.TryGetValue(key, out build)) return null;
        }
        GameObject? root = null;
        World.BeginBuild(true);
        try { root = build(); }
        catch (Exception e) { Debug.LogException(e); }
        finally { World.EndBuild(); }
        if (root == null) return null;
        root._template = new TemplateInfo(key, build);
        lock (Templates) Prototypes[key] = root;
        return root;
    }

    /// <summary>Text of assets/KEY.json or .txt (or KEY itself when it has an extension); null and an error when missing.</summary>
    public static string? LoadText(string key)
    {
        var asset = LoadTextAsset(key);
        if (asset == null) Debug.LogError($"Resources: no text file for \"{key}\"");
        return asset?.text;
    }

    private static TextAsset? LoadTextAsset(string key)
    {
        string? path = FindFile(key, TextExtensions);
        if (path == null) return null;
        try { return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Resources: \"{key}\" can't be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The absolute path of a file under assets/ (whether or not it exists).</summary>
    public static string AssetPath(string relative)
    {
        string root = Path.GetFullPath(Application.dataPath);
        string full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/').TrimStart('/')));
        return full;
    }

    /// <summary>
    /// The file a key names under assets/, trying each extension when the key has none.
    /// Keys that would leave the assets folder find nothing.
    /// </summary>
    public static string? FindFile(string key, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        string root = Path.GetFullPath(Application.dataPath);
        string basePath = AssetPath(key);
        if (!basePath.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (Path.HasExtension(basePath) && File.Exists(basePath)) return basePath;
        foreach (var ext in extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists(basePath) ? basePath : null;
    }

    /// <summary>Host start: prototypes belong to a host; templates and loaders stay registered.</summary>
    internal static void Reset()
    {
        lock (Templates) Prototypes.Clear();
    }
}
