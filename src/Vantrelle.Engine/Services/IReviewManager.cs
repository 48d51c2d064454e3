namespace Vantrelle.Engine.Services;

/// <summary>One review request's manager: ask for a flow, then launch it. Answers arrive on the main loop.</summary>
public interface IReviewManager
{
    /// <summary>Asks for a review flow; the answer is the flow's information or the error's text.</summary>
    void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete);

    /// <summary>Launches the flow; the answer is null or the error's text.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete);
}
