using System.Text.RegularExpressions;

namespace Vantrelle;

/// <summary>
/// The store page's deployment settings, read from the environment: VANTRELLE_STORE_HOST (the store web site's
/// host name; unset means there is no store page) and VANTRELLE_PACKAGE_ID (the app's id on the store,
/// "com.vantrelle.game" unless set).
/// </summary>
public static partial class StoreSettings
{
    public const string DefaultPackageId = "com.vantrelle.game";

    public static string StoreHost => Environment.GetEnvironmentVariable("VANTRELLE_STORE_HOST")?.Trim() ?? "";

    public static string PackageId
    {
        get
        {
            string? id = Environment.GetEnvironmentVariable("VANTRELLE_PACKAGE_ID")?.Trim();
            return string.IsNullOrEmpty(id) ? DefaultPackageId : id;
        }
    }

    /// <summary>https://host/store/apps/details?id=package, or empty with the reason when the settings do not make one.</summary>
    public static string StorePageUrl(string host, string packageId, out string problem)
    {
        problem = "";
        if (!HostName().IsMatch(host))
        {
            problem = host.Length == 0 ? "no store host is set (VANTRELLE_STORE_HOST)" : $"the store host \"{host}\" is not a host name";
            return "";
        }
        if (!PackageName().IsMatch(packageId))
        {
            problem = $"the package id \"{packageId}\" is not a package name";
            return "";
        }
        return new UriBuilder(Uri.UriSchemeHttps, host) { Path = "/store/apps/details", Query = "id=" + packageId }.Uri.AbsoluteUri;
    }

    [GeneratedRegex(@"^(?=.{1,253}$)[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)*$")]
    private static partial Regex HostName();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();
}
