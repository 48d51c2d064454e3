namespace Vantrelle.Engine.Services;

/// <summary>The analytics service's application handle, kept once the service is ready.</summary>
public sealed class AnalyticsApp
{
    public string Name { get; init; } = "[DEFAULT]";
}
