namespace Vantrelle.Engine.Services;

/// <summary>
/// What the local services need of the platform: the data folder and the log. One seam, so the services
/// stay free of the rest of the engine.
/// </summary>
public static class ServiceEnvironment
{
    public static string DataFolder
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable("VANTRELLE_DATA");
            if (!string.IsNullOrEmpty(overridden)) return overridden;
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "Vantrelle");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Vantrelle");
        }
    }

    public static void Log(string message) => Console.WriteLine(message);

    public static void LogWarning(string message) => Console.Error.WriteLine("WARN " + message);

    public static void LogError(string message) => Console.Error.WriteLine("ERROR " + message);
}
