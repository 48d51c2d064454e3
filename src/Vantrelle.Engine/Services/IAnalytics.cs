namespace Vantrelle.Engine.Services;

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
