using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>Generated content (art, songs) that may not have been made yet in a fresh checkout.</summary>
internal static class ShellAssets
{
    /// <summary>The asset when it has been generated; null, without an error, when it has not.</summary>
    internal static T? Optional<T>(string key, params string[] extensions) where T : class =>
        Resources.FindFile(key, extensions) != null ? Resources.Load<T>(key) : null;

    /// <summary>
    /// Starts decoding, on worker threads, every picture directly in an asset folder whose name starts with
    /// <paramref name="prefix"/>; the task ends when all are decoded. Nothing when the folder is not there.
    /// </summary>
    internal static Task PrefetchPictures(string folder, string prefix = "")
    {
        string path = Resources.AssetPath(folder);
        if (!Directory.Exists(path)) return Task.CompletedTask;
        var pictures = new List<Task>();
        foreach (var file in Directory.EnumerateFiles(path, "*.png"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name.StartsWith(prefix, StringComparison.Ordinal))
                pictures.Add(RenderResources.PrefetchPicture(folder.TrimEnd('/') + "/" + name));
        }
        return Task.WhenAll(pictures);
    }
}
