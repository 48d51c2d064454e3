using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Generated content (art, songs) that may not have been made yet in a fresh checkout.</summary>
internal static class ShellAssets
{
    /// <summary>The asset when it has been generated; null, without an error, when it has not.</summary>
    internal static T? Optional<T>(string key, params string[] extensions) where T : class =>
        Resources.FindFile(key, extensions) != null ? Resources.Load<T>(key) : null;
}
