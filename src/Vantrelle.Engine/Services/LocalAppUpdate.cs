namespace Vantrelle.Engine.Services;

/// <summary>
/// The desktop's update service: the game is updated by whoever installed it, so the store always answers
/// "not available", and the update calls end at once with an error.
/// </summary>
public sealed class LocalAppUpdate : IAppUpdate
{
    public IAppUpdateManager CreateUpdateManager() => new Manager();

    private sealed class Done<T> : IAppUpdateOperation<T>
    {
        public bool IsDone => true;
        public AppUpdateStatus Status { get; init; }
        public string? Error { get; init; }
        public T? Result { get; init; }
    }

    private sealed class Manager : IAppUpdateManager
    {
        private const string NoUpdates = "this desktop installs no updates from a store";

        public IAppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo() => new Done<AppUpdateInfo>
        {
            Result = new AppUpdateInfo { UpdateAvailability = UpdateAvailability.UpdateNotAvailable, AppUpdateStatus = AppUpdateStatus.Unknown },
        };

        public IAppUpdateOperation StartUpdate(AppUpdateInfo info, AppUpdateType type) =>
            new Done<object> { Status = AppUpdateStatus.Failed, Error = NoUpdates };

        public IAppUpdateOperation CompleteUpdate() => new Done<object> { Status = AppUpdateStatus.Failed, Error = NoUpdates };
    }
}
