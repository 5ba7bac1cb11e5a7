/*
 * Prepares the platform's review dialog early and shows it on demand. The constructor, run on
 * first use of Instance, starts the request; its callback stores the review info and completes
 * reviewReadyTaskSource, on which ShowReview waits before it launches anything. A failed request
 * faults that same task, so from then on ShowReview returns false for this instance.
 */
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro;

/// <summary>
/// The store's in-app review: the review flow is requested once, at creation; each <see cref="ShowReview"/>
/// launches it. The stored "HasReviewed" flag is read at start-up and never written here.
/// </summary>
public class InAppReviewManager
{
    public const string LogTag = "InAppReviewManager";
    public const string HasReviewedKey = "HasReviewed";

    private static InAppReviewManager? _instance;

    private readonly ReviewManager _reviewManager;
    private readonly TaskCompletionSource reviewReadyTaskSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Null until the request succeeds. ShowReview reads it only after reviewReadyTaskSource has
    /// completed without an error.
    /// </summary>
    private PlayReviewInfo? playReviewInfo;

    static InAppReviewManager() => StaticReset.Register(() => _instance = null);

    private InAppReviewManager()
    {
        _reviewManager = new ReviewManager();
        var request = _reviewManager.RequestReviewFlow();
        request.Completed += operation =>
        {
            if (operation.Error == ReviewErrorCode.NoError)
            {
                // Set before the task completes, because a waiting ShowReview reads it once it
                // resumes.
                playReviewInfo = operation.Result;
                reviewReadyTaskSource.TrySetResult();
                return;
            }
            LogManager.Instance.LogError(LogTag, "RequestReviewFlow Error : " + operation.Error);
            reviewReadyTaskSource.TrySetException(new InvalidOperationException("RequestReviewFlow Error"));
        };
    }

    public static InAppReviewManager Instance => _instance ??= new InAppReviewManager();

    /// <summary>
    /// False until Init has read the stored flag.
    /// </summary>
    public bool HasReviewed { get; private set; }

    public Task Init()
    {
        HasReviewed = KalmoroSdk.Instance.LocalStorage.GetBool(HasReviewedKey);
        return Task.CompletedTask;
    }

    /// <summary>Launches the review flow; true when it completed without an error code, false when reviewed already or anything failed.</summary>
    public async Task<bool> ShowReview()
    {
        if (HasReviewed)
        {
            LogManager.Instance.Log(LogTag, "Already Reviewed");
            return false;
        }
        try
        {
            // Waits for as long as the request is open; a failed request throws here and ends in
            // the catch below.
            await reviewReadyTaskSource.Task;
            // Turns the Completed callback into a value that can be awaited. The error code
            // arrives as a result, not as an exception.
            var launched = new TaskCompletionSource<ReviewErrorCode>(TaskCreationOptions.RunContinuationsAsynchronously);
            _reviewManager.LaunchReviewFlow(playReviewInfo!).Completed += operation =>
            {
                LogManager.Instance.Log(LogTag, "LaunchReviewFlow Completed");
                launched.TrySetResult(operation.Error);
            };
            var error = await launched.Task;
            if (error == ReviewErrorCode.NoError)
                return true;
            LogManager.Instance.LogError(LogTag, "LaunchReviewFlow Error : " + error);
            return false;
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, "ShowReview Error : " + e.Message);
            return false;
        }
    }
}
