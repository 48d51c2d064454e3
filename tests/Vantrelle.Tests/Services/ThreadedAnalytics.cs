using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Services;

/// <summary>Analytics whose dependency check completes on a worker thread with the status a test picks.</summary>
internal sealed class ThreadedAnalytics(DependencyStatus status) : IAnalytics
{
    public readonly List<(string name, int thread)> Events = new();
    public int CheckThread;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        lock (Events) Events.Add((name, Environment.CurrentManagedThreadId));
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        await Task.Delay(20).ConfigureAwait(false);
        CheckThread = Environment.CurrentManagedThreadId;
        return status;
    });
}
