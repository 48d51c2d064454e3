namespace Vantrelle;

/// <summary>
/// Deployment settings of the shell, read from the environment: VANTRELLE_CONTENT_SERVER (base address of the
/// content server; unset means there is none and the version check ends at once) and VANTRELLE_VERSION_FILE
/// (the version file's name on it, "version.json" unless set).
/// </summary>
public static class ShellSettings
{
    public static string ContentServer => Environment.GetEnvironmentVariable("VANTRELLE_CONTENT_SERVER")?.Trim() ?? "";

    public static string VersionFile
    {
        get
        {
            string? file = Environment.GetEnvironmentVariable("VANTRELLE_VERSION_FILE")?.Trim();
            return string.IsNullOrEmpty(file) ? "version.json" : file;
        }
    }
}
