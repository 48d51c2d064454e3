using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// Starts the analytics service and sends "App Start", once per start of the app. The service's dependency check
/// completes on a worker thread; its answer is posted back to the main loop, which keeps the handle and sends the
/// event, so no game state is touched off the loop.
/// </summary>
public class FirebaseManager : Behaviour
{
    public const string AppStartEvent = "App Start";

    public AnalyticsApp? _app;

    private static bool appStartSent;

    [ResetOnHostStart]
    private static void ResetClassState() => appStartSent = false;

    protected override void Start()
    {
        var analytics = GameServices.Analytics;
        var host = EngineHost.Current;
        if (host == null) return;
        Task<DependencyStatus> check;
        try
        {
            check = analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Debug.LogError("Could not resolve all Firebase dependencies: " + e.Message);
            return;
        }
        check.ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            // Once the app (or a test's host) has ended there is no loop left to hand the answer to.
            if (host.IsDisposed) return;
            host.SyncContext.Post(_ => OnChecked(host, analytics, status), null);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void OnChecked(EngineHost host, IAnalytics analytics, DependencyStatus status)
    {
        // An answer that comes after the app (or a test's host) has gone belongs to nobody.
        if (EngineHost.Current != host || !IsAlive) return;
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        _app = analytics.DefaultApp;
        if (appStartSent) return;
        appStartSent = true;
        LogEvent(AppStartEvent);
    }

    public static void LogEvent(string eventName) => GameServices.Analytics.LogEvent(eventName);
}
