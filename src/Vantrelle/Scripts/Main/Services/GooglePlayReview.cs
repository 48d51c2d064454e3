using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// Asks the store for its in-app review flow; where the store cannot offer one, the app's store page opens in the
/// browser instead.
/// </summary>
public class GooglePlayReview : Behaviour
{
    private static GooglePlayReview? instance;

    public IReviewManager? _reviewManager;

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static GooglePlayReview? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The store page: https, the store's host and the app's package id come from the settings.</summary>
    public static string REVIEW_URL => StoreSettings.StorePageUrl(StoreSettings.StoreHost, StoreSettings.PackageId, out _);

    protected override void Awake() => instance = this;

    public void LaunchReview(Action? okBtnCallback)
    {
        IReviewManager manager;
        try
        {
            manager = GameServices.StoreReview.CreateReviewManager();
            _reviewManager = manager;
            manager.RequestReviewFlow((info, error) => OnFlow(manager, info, error, okBtnCallback));
        }
        catch (Exception e)
        {
            OpenUrl();
            Debug.Log(e.Message);
        }
    }

    private void OnFlow(IReviewManager manager, ReviewInfo? info, string? error, Action? okBtnCallback)
    {
        if (error != null || info == null)
        {
            OpenUrl();
            return;
        }
        manager.LaunchReviewFlow(info, launchError =>
        {
            if (launchError == null) okBtnCallback?.Invoke();
        });
    }

    public void OpenUrl()
    {
        string url = StoreSettings.StorePageUrl(StoreSettings.StoreHost, StoreSettings.PackageId, out string problem);
        if (url.Length == 0)
        {
            Debug.LogWarning($"Store page not opened: {problem}.");
            return;
        }
        Application.OpenURL(url);
    }
}
