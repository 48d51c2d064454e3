/*
 * Stands in for three services: store review, app update and analytics. The review answers inside
 * the call, the update advances one status per read of IsDone, and the analytics check finishes
 * later on a thread-pool thread, so between them they cover immediate, polled and threaded
 * completion. Each records what was asked of it in public fields for the test to read.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Services;

/// <summary>A store review service that fails at the step a test picks, answering at once.</summary>
public sealed class FakeStoreReview : IStoreReview
{
    /// <summary>
    /// NoService fails before a manager exists, the two Flow modes end at the request, and the two
    /// Launch modes get past it.
    /// </summary>
    public enum Mode { NoService, FlowError, FlowEmpty, LaunchError, LaunchOk }

    public Mode mode;
    public int Launches;

    public IReviewManager CreateReviewManager() =>
        mode == Mode.NoService ? throw new InvalidOperationException("no review service on this device") : new Manager(this);

    private sealed class Manager(FakeStoreReview store) : IReviewManager
    {
        public void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete)
        {
            switch (store.mode)
            {
                case Mode.FlowError: onComplete(null, "flow refused"); break;
                // Info and error are both null: the flow ends without an error yet gives nothing
                // to launch.
                case Mode.FlowEmpty: onComplete(null, null); break;
                default: onComplete(new ReviewInfo { Token = "t" }, null); break;
            }
        }

        public void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete)
        {
            store.Launches++;
            onComplete(store.mode == Mode.LaunchError ? "launch failed" : null);
        }
    }
}

/// <summary>An update service with an update on offer: the request runs through its statuses a frame at a time.</summary>
internal sealed class FakeAppUpdate(UpdateAvailability availability) : IAppUpdate
{
    public readonly List<string> Calls = new();

    public IAppUpdateManager CreateUpdateManager() => new Manager(this, availability);

    private sealed class Steps : IAppUpdateOperation<AppUpdateInfo>
    {
        private readonly AppUpdateStatus[] statuses;
        private int polls;
        public Steps(params AppUpdateStatus[] statuses) => this.statuses = statuses;
        public AppUpdateInfo? Result { get; init; }
        /// <summary>
        /// An operation never reports an error, so only its statuses and Result vary.
        /// </summary>
        public string? Error => null;
        // Each poll of IsDone is one frame of the routine.
        public bool IsDone => polls++ >= statuses.Length;
        /// <summary>
        /// The lower clamp lets Status be read before the first poll, when polls - 1 is -1. The
        /// upper one holds the last status once IsDone has turned true.
        /// </summary>
        public AppUpdateStatus Status => statuses[Math.Min(Math.Max(polls - 1, 0), statuses.Length - 1)];
    }

    private sealed class Manager(FakeAppUpdate owner, UpdateAvailability availability) : IAppUpdateManager
    {
        public IAppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo()
        {
            owner.Calls.Add("info");
            return new Steps(AppUpdateStatus.Unknown)
            {
                Result = new AppUpdateInfo { UpdateAvailability = availability, AvailableVersionCode = 7 },
            };
        }

        public IAppUpdateOperation StartUpdate(AppUpdateInfo info, AppUpdateType type)
        {
            owner.Calls.Add("start " + type);
            // Done on the fourth poll, with Result left null.
            return new Steps(AppUpdateStatus.Pending, AppUpdateStatus.Downloading, AppUpdateStatus.Downloaded);
        }

        public IAppUpdateOperation CompleteUpdate()
        {
            owner.Calls.Add("complete");
            return new Steps(AppUpdateStatus.Installing);
        }
    }
}

/// <summary>Analytics whose dependency check completes on a worker thread with the status a test picks.</summary>
internal sealed class ThreadedAnalytics(DependencyStatus status) : IAnalytics
{
    public readonly List<(string name, int thread)> Events = new();
    public int CheckThread;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        // Events may be logged from several threads, and List is not built for concurrent adds.
        // The thread id shows where the call came from.
        lock (Events) Events.Add((name, Environment.CurrentManagedThreadId));
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        await Task.Delay(20).ConfigureAwait(false);
        // Taken after the delay, since the continuation may run on a different pool thread from
        // the one that began. It is written before the task completes, so await the task before
        // reading it.
        CheckThread = Environment.CurrentManagedThreadId;
        return status;
    });
}
