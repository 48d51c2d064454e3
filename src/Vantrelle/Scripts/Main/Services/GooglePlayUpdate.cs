/*
 * Runs the store's in-app update as a coroutine. UpdateApp asks for the update info, starts a
 * flexible or an immediate update depending on the availability it finds, waits for that request
 * and then for the completion step. Waiting is done by yielding, so the routine has to be driven
 * by a coroutine runner; merely calling it executes nothing. The two log helpers report progress
 * and do not steer the flow.
 */
using System.Collections;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>The store's in-app update as a routine; nothing in the game starts it.</summary>
public class GooglePlayUpdate : Behaviour
{
    private static GooglePlayUpdate? instance;

    public IAppUpdateManager? appUpdateManager;

    /// <summary>
    /// The static field would otherwise keep a component of an ended host and Instance could hand
    /// it out.
    /// </summary>
    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static GooglePlayUpdate? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake() => instance = this;

    public IEnumerator UpdateApp()
    {
        var manager = GameServices.AppUpdate.CreateUpdateManager();
        appUpdateManager = manager;
        var infoOperation = manager.GetAppUpdateInfo();
        while (!infoOperation.IsDone) yield return null;
        var info = infoOperation.Result;
        // A finished query without a result ends the routine before an update is started.
        if (info == null) yield break;

        IAppUpdateOperation request;
        bool flexible;
        switch (info.UpdateAvailability)
        {
            case UpdateAvailability.UpdateAvailable:
                Debug.Log("start updateAble");
                request = manager.StartUpdate(info, AppUpdateType.Flexible);
                flexible = true;
                break;
            // An update already in progress goes through the immediate flow, not the flexible one.
            case UpdateAvailability.DeveloperTriggeredUpdateInProgress:
                request = manager.StartUpdate(info, AppUpdateType.Immediate);
                flexible = false;
                break;
            // Leaving here is what guarantees that request and flexible are both assigned for the
            // code below.
            default:
                yield break;
        }

        while (!request.IsDone)
        {
            if (flexible) LogFlexible(request.Status);
            else LogImmediate(info, request.Status);
            yield return null;
        }

        var complete = manager.CompleteUpdate();
        while (!complete.IsDone)
        {
            if (flexible) Debug.Log("CompleteUpdate.Status 2: " + complete.Status);
            yield return new WaitForEndOfFrame();
        }
    }

    private static void LogFlexible(AppUpdateStatus status)
    {
        Debug.Log("startUpdateRequest.IsDone");
        Debug.Log(status switch
        {
            AppUpdateStatus.Downloaded => "AppUpdateStatus.Downloaded",
            AppUpdateStatus.Downloading => " AppUpdateStatus.Downloading",
            AppUpdateStatus.Pending => "startUpdateRequest.Pending",
            _ => "AppUpdateStatus + " + status,
        });
    }

    private static void LogImmediate(AppUpdateInfo info, AppUpdateStatus status)
    {
        Debug.Log(info.ToString());
        if (status is not (AppUpdateStatus.Downloading or AppUpdateStatus.Downloaded)) Debug.Log("AppUpdateStatus + " + status);
    }
}
