using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

public partial class DownLoaderAwaiter
{
    /// <summary>
    /// One bundle into the cache: a cached version is taken as it is, anything else is fetched and stored. The
    /// bundle's name is the last part of its address, which the downloader built from a checked name.
    /// </summary>
    private sealed class BundleDownload
    {
        private readonly string name;
        private readonly int version;
        private readonly ServiceRequest? request;
        private string? error;
        private bool stored;

        public BundleDownload(string url, int version)
        {
            this.version = version;
            var address = new Uri(url);
            name = Uri.UnescapeDataString(address.Segments[^1]);
            if (!LocalAssetBundleCache.IsPlainName(name)) error = $"\"{name}\" is not a plain bundle name";
            else if (!GameServices.Bundles.IsCached(name, version))
                request = ServiceRequest.Get(address, ServiceRequest.DefaultTimeout, MaxBundleBytes);
        }

        public bool isDone => request == null || request.isDone;

        public float progress => request?.downloadProgress ?? 1f;

        /// <summary>Stores what came, once, and logs a failure with its reason.</summary>
        public void LogError()
        {
            Store();
            if (error != null) Debug.LogWarning($"Bundle \"{name}\" version {version} not downloaded: {error}");
        }

        private void Store()
        {
            if (stored || request == null || error != null) return;
            stored = true;
            var answer = request.answer;
            if (!answer.ok)
            {
                error = answer.error;
                return;
            }
            try
            {
                GameServices.Bundles.Store(name, version, answer.body);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"it could not be kept in the cache: {e.Message}";
            }
        }

        public AssetBundle? Open()
        {
            Store();
            return error == null ? GameServices.Bundles.Open(name, version) : null;
        }
    }
}
