namespace Vantrelle.Engine.Services;

/// <summary>The store's update manager.</summary>
public interface IAppUpdateManager
{
    IAppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo();
    IAppUpdateOperation StartUpdate(AppUpdateInfo info, AppUpdateType type);
    /// <summary>Installs a downloaded update.</summary>
    IAppUpdateOperation CompleteUpdate();
}
