namespace Vantrelle.Engine.Services;

/// <summary>
/// The desktop has no store with an in-app review flow: every flow request answers with an error, so the game
/// opens the store page in the browser instead.
/// </summary>
public sealed class LocalStoreReview : IStoreReview
{
    public const string NoFlow = "this desktop has no in-app review flow";

    public IReviewManager CreateReviewManager() => new Manager();

    private sealed class Manager : IReviewManager
    {
        public void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete) =>
            MainLoopPost.Run(() => onComplete(null, NoFlow));

        public void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete) =>
            MainLoopPost.Run(() => onComplete(NoFlow));
    }
}
