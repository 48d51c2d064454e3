namespace Vantrelle.Engine.Services;

public enum UpdateAvailability
{
    Unknown,
    UpdateNotAvailable,
    UpdateAvailable,
    DeveloperTriggeredUpdateInProgress,
}

public enum AppUpdateStatus
{
    Unknown,
    Pending,
    Downloading,
    Downloaded,
    Installing,
    Installed,
    Failed,
    Canceled,
}

public enum AppUpdateType { Flexible, Immediate }

/// <summary>What the store says about an update of this app.</summary>
public sealed class AppUpdateInfo
{
    public UpdateAvailability UpdateAvailability { get; init; }
    public AppUpdateStatus AppUpdateStatus { get; init; }
    public int AvailableVersionCode { get; init; }

    public override string ToString() =>
        $"AppUpdateInfo(availability {UpdateAvailability}, status {AppUpdateStatus}, version {AvailableVersionCode})";
}

/// <summary>An operation of the update service that a routine polls once a frame.</summary>
public interface IAppUpdateOperation
{
    bool IsDone { get; }
    /// <summary>The update's progress while an update request runs; Unknown for the other operations.</summary>
    AppUpdateStatus Status { get; }
    string? Error { get; }
}

public interface IAppUpdateOperation<out T> : IAppUpdateOperation
{
    T? Result { get; }
}

/// <summary>The store's update manager.</summary>
public interface IAppUpdateManager
{
    IAppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo();
    IAppUpdateOperation StartUpdate(AppUpdateInfo info, AppUpdateType type);
    /// <summary>Installs a downloaded update.</summary>
    IAppUpdateOperation CompleteUpdate();
}

public interface IAppUpdate
{
    IAppUpdateManager CreateUpdateManager();
}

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
