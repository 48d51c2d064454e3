/*
 * Plays an app update as scripted operations: each one holds a list of statuses and moves on a
 * step whenever IsDone is read. A test passes in the availability to report, drives the code under
 * test, then reads Calls to see which requests were made and in what order.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Services;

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
        public string? Error => null;
        // Each poll of IsDone is one frame of the routine.
        public bool IsDone => polls++ >= statuses.Length;
        /// <summary>
        /// Status shows the step last polled and never moves polls itself. With three statuses,
        /// polls 1 to 3 give false with Pending, Downloading and Downloaded; poll 4 gives true, and
        /// index 3 is clamped to 2, so Downloaded stays.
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
            return new Steps(AppUpdateStatus.Pending, AppUpdateStatus.Downloading, AppUpdateStatus.Downloaded);
        }

        public IAppUpdateOperation CompleteUpdate()
        {
            owner.Calls.Add("complete");
            return new Steps(AppUpdateStatus.Installing);
        }
    }
}
