namespace Kalmoro;

/// <summary>The store's in-app review flow and the stored "has reviewed" flag.</summary>
public class InAppReviewManager
{
    public const string LogTag = "InAppReviewManager";

    private static InAppReviewManager? _instance;

    static InAppReviewManager() => Quenzel.Engine.StaticReset.Register(() => _instance = null);

    public static InAppReviewManager Instance => _instance ??= new InAppReviewManager();

    public bool HasReviewed { get; private set; }

    public Task Init() => Task.CompletedTask;

    public Task<bool> ShowReview() => Task.FromResult(false);
}
