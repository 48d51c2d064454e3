using System.Text.RegularExpressions;

namespace Vantrelle.Engine.Services;

/// <summary>
/// The version-keyed cache of downloaded bundles: a bundle is fetched once per version, and a cached version is
/// opened without a download.
/// </summary>
public interface IAssetBundleCache
{
    bool IsCached(string name, int version);
    /// <summary>Keeps the bytes as that version of the bundle; older versions of it are dropped.</summary>
    void Store(string name, int version, ReadOnlySpan<byte> data);
    AssetBundle? Open(string name, int version);
}
