namespace Vantrelle.Engine.Services;

/// <summary>The store's in-app review service. Creating a manager may throw where the store has no such service.</summary>
public interface IStoreReview
{
    IReviewManager CreateReviewManager();
}
