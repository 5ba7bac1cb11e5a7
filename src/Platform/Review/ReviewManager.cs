namespace Quenzel.Platform;

/// <summary>The store's in-app review: request a flow, then launch it. Both must be called on the main thread.</summary>
public sealed class ReviewManager
{
    /// <summary>Asks the store for a review flow; ends with its ticket or an error code.</summary>
    public ReviewOperation<PlayReviewInfo> RequestReviewFlow()
    {
        StoreReview.MainThreadRule.Require(nameof(RequestReviewFlow));
        return StoreReview.Request();
    }

    /// <summary>Shows the store's review card; ends when the player has answered, or at once with an error code.</summary>
    public ReviewOperation<object> LaunchReviewFlow(PlayReviewInfo reviewInfo)
    {
        StoreReview.MainThreadRule.Require(nameof(LaunchReviewFlow));
        return StoreReview.Launch(reviewInfo);
    }
}
