/*
 * Checks the in-app review from ReviewApp to its result: an earlier review, a slow or failed
 * request for the flow, and a launch that ends in an error. Stored flags, delays and error codes
 * are set after the host is created and before Sdk.Start, because the request goes out at
 * start-up. Review begins a review on the main thread, Answer presses a button on its card, and
 * Answers reads back what the store logged.
 */
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Ads;

public class ReviewTests
{
    private static Task<bool> Review(HeadlessHost host)
    {
        Task<bool>? review = null;
        host.OnMain(() => review = KalmoroSdk.Instance.ReviewApp());
        return review!;
    }

    /// <summary>
    /// Drops the text up to the first space of each line, which leaves the answer alone. The file
    /// may not exist if nothing was answered, and the list is then empty.
    /// </summary>
    private static IReadOnlyList<string> Answers(HeadlessHost host)
    {
        var path = Path.Combine(host.DataDir, StoreReview.LogFileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList() : [];
    }

    /// <summary>
    /// Takes a function because the button does not exist until the card opens; it is asked again
    /// until it gives one.
    /// </summary>
    private static void Answer(HeadlessHost host, Func<Button?> button, Task<bool> review)
    {
        host.RunUntil(() => button() != null, 1);
        host.Click(button()!.Node);
        host.RunUntil(() => review.IsCompleted, 1);
    }

    [Fact]
    public void Once_reviewed_the_flow_is_never_launched()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(InAppReviewManager.HasReviewedKey, 1);
        Sdk.Start(host, "https://api.example.com/");

        var review = Review(host);

        Assert.True(KalmoroSdk.Instance.HasReviewed);
        Assert.False(AdScenario.Ended(review));
        Assert.Contains("[InAppReviewManager] - Already Reviewed", host.LogTexts);
        Assert.Equal(0, StoreReview.Launches);
        Assert.Equal(1, Prefs.GetInt(InAppReviewManager.HasReviewedKey));
    }

    [Fact]
    public void A_review_asked_before_the_flow_arrived_waits_for_it_and_both_answers_launch_the_same_flow()
    {
        using var host = new HeadlessHost();
        StoreReview.RequestDelay = TimeSpan.FromSeconds(2);
        Sdk.Start(host, "https://api.example.com/");

        var first = Review(host);
        // The flow arrives after two seconds, so at 1.5 the review must still be waiting, with no
        // card open.
        host.RunSeconds(1.5);
        Assert.Equal(0, StoreReview.Launches);
        Assert.Null(StoreReview.Card);
        Answer(host, () => StoreReview.RateButton, first);
        Assert.True(AdScenario.Ended(first));
        // A completed flow gives true but does not mark the app as reviewed, so the second review
        // below is not refused.
        Assert.False(KalmoroSdk.Instance.HasReviewed);

        var second = Review(host);
        Assert.Equal(StoreReview.Question, StoreReview.Card!.GetComponentsInChildren<Label>()[0].Text);
        Answer(host, () => StoreReview.NotNowButton, second);
        Assert.True(AdScenario.Ended(second));

        // One request serves both launches, so the flow is kept after its first use.
        Assert.Equal((1, 2), (StoreReview.Requests, StoreReview.Launches));
        Assert.Equal(["Rate", "Not now"], Answers(host));
        Assert.Equal(2, host.CountLogs("[InAppReviewManager] - LaunchReviewFlow Completed"));
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow)]
    [InlineData(ReviewErrorCode.ErrorStoreNotFound)]
    public void After_a_failed_request_every_review_is_false(ReviewErrorCode code)
    {
        using var host = new HeadlessHost();
        StoreReview.RequestError = code;
        Sdk.Start(host, "https://api.example.com/");
        host.Step(2);

        // Both calls run when the first gives false, which is why the refusal is logged twice
        // below.
        Assert.False(AdScenario.Ended(Review(host)) || AdScenario.Ended(Review(host)));

        Assert.Equal(1, host.CountLogs("[InAppReviewManager] - RequestReviewFlow Error : " + code));
        Assert.Equal(2, host.CountLogs("[InAppReviewManager] - ShowReview Error : RequestReviewFlow Error"));
        Assert.Equal((1, 0), (StoreReview.Requests, StoreReview.Launches));
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow)]
    [InlineData(ReviewErrorCode.ErrorStoreNotFound)]
    public void A_launch_that_ends_with_an_error_code_is_false(ReviewErrorCode code)
    {
        using var host = new HeadlessHost();
        StoreReview.LaunchError = code;
        Sdk.Start(host, "https://api.example.com/");
        host.Step(2);

        var review = Review(host);
        host.RunUntil(() => review.IsCompleted, 1);

        Assert.False(AdScenario.Ended(review));
        Assert.Null(StoreReview.Card);
        Assert.Contains("[InAppReviewManager] - LaunchReviewFlow Completed", host.LogTexts);
        Assert.Contains("[InAppReviewManager] - LaunchReviewFlow Error : " + code, host.LogTexts);
        // The launch failed before a card opened, so no answer was written, although the launch is
        // logged as completed.
        Assert.Empty(Answers(host));
    }
}
