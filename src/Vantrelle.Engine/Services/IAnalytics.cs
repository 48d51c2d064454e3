namespace Vantrelle.Engine.Services;

/// <summary>How the analytics service's start-up check of its dependencies ended.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>The analytics service's application handle, kept once the service is ready.</summary>
public sealed class AnalyticsApp
{
    public string Name { get; init; } = "[DEFAULT]";
}

/// <summary>
/// The analytics service: events by name with optional parameters. LogEvent may be called from any thread.
/// </summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    /// <summary>Checks (and where it can, fixes) what the service needs; the task may complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    AnalyticsApp DefaultApp => new();
}
