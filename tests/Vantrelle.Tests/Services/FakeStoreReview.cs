/*
 * Walks a review request through two steps, flow then launch, taking the outcome from mode as each
 * step runs, so a test may change mode between them.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Services;

/// <summary>A store review service that fails at the step a test picks, answering at once.</summary>
public sealed class FakeStoreReview : IStoreReview
{
    public enum Mode { NoService, FlowError, FlowEmpty, LaunchError, LaunchOk }

    public Mode mode;
    public int Launches;

    public IReviewManager CreateReviewManager() =>
        mode == Mode.NoService ? throw new InvalidOperationException("no review service on this device") : new Manager(this);

    private sealed class Manager(FakeStoreReview store) : IReviewManager
    {
        public void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete)
        {
            // LaunchError takes the default branch, because the flow has to succeed before the
            // launch can fail.
            switch (store.mode)
            {
                case Mode.FlowError: onComplete(null, "flow refused"); break;
                case Mode.FlowEmpty: onComplete(null, null); break;
                default: onComplete(new ReviewInfo { Token = "t" }, null); break;
            }
        }

        public void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete)
        {
            // Counted before the outcome is chosen, so a failed launch counts too.
            store.Launches++;
            onComplete(store.mode == Mode.LaunchError ? "launch failed" : null);
        }
    }
}
