namespace Vantrelle.Engine.Services;

/// <summary>What the store hands over for one review flow.</summary>
public sealed class ReviewInfo
{
    public string Token { get; init; } = "";
}

/// <summary>One review request's manager: ask for a flow, then launch it. Answers arrive on the main loop.</summary>
public interface IReviewManager
{
    /// <summary>Asks for a review flow; the answer is the flow's information or the error's text.</summary>
    void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete);

    /// <summary>Launches the flow; the answer is null or the error's text.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete);
}

/// <summary>The store's in-app review service. Creating a manager may throw where the store has no such service.</summary>
public interface IStoreReview
{
    IReviewManager CreateReviewManager();
}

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
