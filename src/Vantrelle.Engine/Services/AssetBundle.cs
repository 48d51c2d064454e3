using System.Text.RegularExpressions;

namespace Vantrelle.Engine.Services;

/// <summary>A downloaded bundle, opened from the cache. Its scenes are the game's scenes that its loader names.</summary>
public sealed class AssetBundle
{
    public string name { get; init; } = "";
    public int version { get; init; }
    public long size { get; init; }
    public bool isLoaded { get; private set; } = true;

    /// <summary>Lets the bundle go; with unloadAllLoadedObjects what it loaded goes too (nothing is kept here).</summary>
    public void Unload(bool unloadAllLoadedObjects) => isLoaded = false;
}
