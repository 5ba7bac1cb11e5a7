using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The desktop store behind <see cref="ReviewManager"/>: a request succeeds in a later frame unless a test scripts
/// an error code; a launch shows a small card, "Enjoying Quenzel?" with "Rate" and "Not now", and ends when the
/// player answers. Each answer is appended to "review-requests.log" in the data folder.
/// </summary>
public static class StoreReview
{
    public const string LogFileName = "review-requests.log";
    public const string Question = "Enjoying Quenzel?";
    public const string RateAnswer = "Rate";
    public const string NotNowAnswer = "Not now";
    public const string NodeName = "StoreReviewCard";

    private static readonly ServiceLogFile File = new(LogFileName);
    private static readonly List<ReviewOperation<object>> waiting = [];
    private static ServiceCard? card;
    private static int requests;
    private static int launches;

    static StoreReview() => StaticReset.Register(() =>
    {
        RequestError = ReviewErrorCode.NoError;
        LaunchError = ReviewErrorCode.NoError;
        RequestDelay = TimeSpan.Zero;
        waiting.Clear();
        card = null;
        requests = 0;
        launches = 0;
        MainThreadRule.Reset();
    });

    public static ThreadCheck MainThreadRule { get; } = new("ReviewManager");

    /// <summary>The code the next requests end with.</summary>
    public static ReviewErrorCode RequestError { get; set; }

    /// <summary>The code the next launches end with; any error ends a launch at once, without the card.</summary>
    public static ReviewErrorCode LaunchError { get; set; }

    /// <summary>How long a request takes on the game clock (by default it ends in the next frame).</summary>
    public static TimeSpan RequestDelay { get; set; }

    public static int Requests => requests;

    public static int Launches => launches;

    /// <summary>The review card while it shows (tests press its buttons), else none.</summary>
    public static Node? Card => card is { IsShowing: true } c ? c.Root : null;

    public static Button? RateButton => Card?.Find("Panel/" + RateAnswer)?.GetComponent<Button>();

    public static Button? NotNowButton => Card?.Find("Panel/" + NotNowAnswer)?.GetComponent<Button>();

    internal static ReviewOperation<PlayReviewInfo> Request()
    {
        var number = ++requests;
        var error = RequestError;
        var operation = new ReviewOperation<PlayReviewInfo>();
        var context = MainThread.Context;
        Task.Delay(RequestDelay, Time.Provider).ContinueWith(
            _ => context.Post(_ => operation.Complete(error, error == ReviewErrorCode.NoError ? new PlayReviewInfo(number) : null), null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return operation;
    }

    internal static ReviewOperation<object> Launch(PlayReviewInfo? reviewInfo)
    {
        launches++;
        var operation = new ReviewOperation<object>();
        var error = reviewInfo == null ? ReviewErrorCode.ErrorLaunchingFlow : LaunchError;
        if (error != ReviewErrorCode.NoError)
        {
            MainThread.Context.Post(_ => operation.Complete(error, null), null);
            return operation;
        }
        waiting.Add(operation);
        if (card is not { IsUsable: true })
            card = BuildCard();
        card.Show();
        return operation;
    }

    private static ServiceCard BuildCard()
    {
        var built = new ServiceCard(NodeName, new Vector2(560, 340), Color.FromBytes(0, 0, 0).WithAlpha(0.55f), Color.White);
        built.AddLabel("Question", Question, 48, new Vector2(500, 70), new Vector2(0, 80), ServiceCard.Ink);
        built.AddButton(RateAnswer, RateAnswer, new Vector2(220, 90), new Vector2(-125, -70), ServiceCard.Accent, () => Answer(RateAnswer));
        built.AddButton(NotNowAnswer, NotNowAnswer, new Vector2(220, 90), new Vector2(125, -70), Color.Gray, () => Answer(NotNowAnswer));
        return built;
    }

    private static void Answer(string answer)
    {
        File.Append(answer);
        card?.Hide();
        var done = waiting.ToArray();
        waiting.Clear();
        foreach (var operation in done)
            operation.Complete(ReviewErrorCode.NoError, null);
    }
}
