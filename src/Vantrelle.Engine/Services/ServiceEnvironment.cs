using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Services;

/// <summary>What the local services need of the platform: the data folder and the log, in one place.</summary>
public static class ServiceEnvironment
{
    public static string DataFolder => Application.persistentDataPath;

    public static void Log(string message) => Debug.Log(message);

    public static void LogWarning(string message) => Debug.LogWarning(message);

    public static void LogError(string message) => Debug.LogError(message);
}
