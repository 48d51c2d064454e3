namespace Vantrelle;

/// <summary>
/// Settings of the bundle downloader and the ranking request, from the environment: VANTRELLE_BUNDLE_SERVER (the
/// content server's base address for bundles; the version check's server when unset), VANTRELLE_BUNDLE_LIST (the
/// bundle list's file name, "bundles.txt" unless set), VANTRELLE_BUNDLE_PUB_KEY (the list's pinned public key as
/// hexadecimal text; unset, an https list is refused) and VANTRELLE_RANKING_HOST (the ranking service's https host,
/// optionally with a port; unset, no ranking request is sent).
/// </summary>
public static class DownloadSettings
{
    public static string BundleServer => Read("VANTRELLE_BUNDLE_SERVER") is { Length: > 0 } server ? server : ShellSettings.ContentServer;

    public static string BundleList => Read("VANTRELLE_BUNDLE_LIST") is { Length: > 0 } list ? list : "bundles.txt";

    public static string BundlePublicKey => Read("VANTRELLE_BUNDLE_PUB_KEY");

    public static string RankingHost => Read("VANTRELLE_RANKING_HOST");

    private static string Read(string name) => Environment.GetEnvironmentVariable(name)?.Trim() ?? "";
}
