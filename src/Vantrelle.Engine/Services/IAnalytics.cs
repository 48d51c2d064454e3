namespace Vantrelle.Engine.Services;

/// <summary>The analytics service: events by name with optional parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}
