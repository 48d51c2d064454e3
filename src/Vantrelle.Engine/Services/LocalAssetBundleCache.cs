/*
 * Keeps downloaded bundles on disk, one folder per name and one file per version. PathOf checks
 * the name and builds the path for the other methods: for a name that isn't plain Store throws,
 * while IsCached answers false and Open null. Store writes the new version before it deletes the
 * others, so a failed write leaves the older ones in place.
 */
using System.Text.RegularExpressions;

namespace Vantrelle.Engine.Services;

/// <summary>
/// Bundles kept on this machine under bundles/NAME/VERSION.bundle in the data folder, each written atomically.
/// Only plain names are taken (letters, digits, '_', '-', '.', not starting with '.'), so nothing reaches outside.
/// </summary>
public sealed partial class LocalAssetBundleCache : IAssetBundleCache
{
    public static string Folder => Path.Combine(ServiceEnvironment.DataFolder, "bundles");

    /// <summary>
    /// The pattern alone would let "a..b" through; the second test refuses it, while "a.b" passes.
    /// </summary>
    public static bool IsPlainName(string name) => PlainName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9._-]{0,127}$")]
    private static partial Regex PlainName();

    private static string PathOf(string name, int version)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"\"{name}\" is not a plain bundle name", nameof(name));
        return Path.Combine(Folder, name, version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bundle");
    }

    public bool IsCached(string name, int version) => IsPlainName(name) && File.Exists(PathOf(name, version));

    public void Store(string name, int version, ReadOnlySpan<byte> data)
    {
        string path = Path.GetFullPath(PathOf(name, version));
        AtomicFile.WriteAllBytes(path, data, keepBackup: false);
        foreach (var old in Directory.GetFiles(Path.GetDirectoryName(path)!, "*.bundle"))
        {
            if (Path.GetFullPath(old) == path) continue;
            // A version that can't be deleted stays cached, and the next Store of this bundle
            // tries again.
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ServiceEnvironment.LogWarning($"Bundle cache: could not drop the old {old}: {e.Message}");
            }
        }
    }

    public AssetBundle? Open(string name, int version)
    {
        if (!IsCached(name, version)) return null;
        // Carries the file's size only; the content isn't read here.
        return new AssetBundle { name = name, version = version, size = new FileInfo(PathOf(name, version)).Length };
    }
}
