using Quenzel.Engine;

namespace Kalmoro;

/// <summary>Reads leaderboards and submits values to them.</summary>
public class LeaderboardManager
{
    public const string LogTag = "LeaderboardManager";

    private static LeaderboardManager? instance;

    static LeaderboardManager() => StaticReset.Register(() => instance = null);

    public static LeaderboardManager Instance => instance ??= new LeaderboardManager();

    public Task Init() => Task.CompletedTask;

    /// <summary>
    /// Reads a ranking; waits only for the library's start-up, not for the sign-in. Of the answer's records only
    /// the first <paramref name="maxRecords"/> are read (all when none is given); the rest are skipped unread.
    /// </summary>
    public Task<LeaderboardGetResponseApiModel?> Get(int leaderboardId, string? country, LeaderboardTimeType timeType,
        LeaderboardRankType rankType, int? maxRecords = null) =>
        ApiManager.Instance.Execute<LeaderboardGetRequestApiModel, LeaderboardGetResponseApiModel>(
            WireRoutes.LeaderboardGet,
            new LeaderboardGetRequestApiModel
            {
                LeaderboardId = leaderboardId,
                Country = country,
                TimeType = timeType,
                RankType = rankType,
            },
            maxRecords is { } max ? [new LeadingItemsConverter<AppLeaderboardRecord>(max)] : []);

    /// <summary>Submits a value once the first sign-in of the process has succeeded.</summary>
    public async Task SubmitScore(int leaderboardId, double value)
    {
        await UserManager.Instance.FirstLoginTask;
        await ApiManager.Instance.Execute<LeaderboardSubmitScoreRequestApiModel, LeaderboardSubmitScoreResponseApiModel>(
            WireRoutes.LeaderboardSubmitScore,
            new LeaderboardSubmitScoreRequestApiModel { LeaderboardId = leaderboardId, Score = value });
    }
}
