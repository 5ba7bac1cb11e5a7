using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// Decides whether the rating prompt is offered after a won level: at most once per installation, and never once
/// the client library reports that the player has reviewed the game. Main thread only.
/// </summary>
public class RatingManager
{
    public const string HasAskedReviewKey = "HasAskedReview";

    private static RatingManager? instance;

    static RatingManager() => StaticReset.Register(() => instance = null);

    private RatingManager() => hasAskedReview = Prefs.GetInt(HasAskedReviewKey, 0) == 1;

    public static RatingManager Instance => instance ??= new RatingManager();

    private bool hasAskedReview;

    /// <summary>Whether the prompt has been shown on this installation; set once, in memory and in the store.</summary>
    public bool HasAskedReview
    {
        get => hasAskedReview;
        set
        {
            hasAskedReview = value;
            if (value) Prefs.SetInt(HasAskedReviewKey, 1);
        }
    }

    public bool ShouldAskReview => !HasAskedReview && !KalmoroSdk.Instance.HasReviewed;

    /// <summary>Opens the prompt when it may be asked; true when it was opened.</summary>
    public bool TryAskReview()
    {
        var should = ShouldAskReview;
        if (!should) return false;
        Singleton<PopUpManager>.Instance?.Open<ViewRating>(ViewRating.path)?.show();
        HasAskedReview = true;
        return true;
    }

    /// <summary>The store's review flow: true when it completed.</summary>
    public Task<bool> ShowInAppReview() => KalmoroSdk.Instance.ReviewApp();
}
