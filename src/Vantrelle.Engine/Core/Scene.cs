/*
 * Wraps a reference to scene data, so copies of a handle show the same live state and equal each
 * other. A default handle holds null and answers with an empty name, index -1, not loaded and no
 * roots.
 */
namespace Vantrelle.Engine.Core;

/// <summary>A loaded scene (or the survivors' "DontDestroyOnLoad" scene).</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? data;

    internal Scene(SceneData? data) => this.data = data;

    public string name => data?.name ?? "";
    public int buildIndex => data?.buildIndex ?? -1;
    public bool isLoaded => data?.isLoaded ?? false;
    public int rootCount => data?.roots.Count ?? 0;
    public bool IsValid() => data != null;

    /// <summary>
    /// ToArray makes a copy, so the caller may add or remove roots while looping.
    /// </summary>
    public GameObject[] GetRootGameObjects() => data == null ? Array.Empty<GameObject>() : data.roots.ToArray();

    public static bool operator ==(Scene a, Scene b) => a.data == b.data;
    public static bool operator !=(Scene a, Scene b) => a.data != b.data;
    public bool Equals(Scene other) => data == other.data;
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => data?.GetHashCode() ?? 0;
    public override string ToString() => $"Scene \"{name}\" ({buildIndex})";
}
