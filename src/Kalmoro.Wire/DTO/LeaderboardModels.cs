/*
 * Carries the two leaderboard calls: one asks for a board's rows by time span and ranking, the
 * other submits a score and gets an answer without members.
 */
namespace Kalmoro;

public class LeaderboardGetRequestApiModel
{
    public int LeaderboardId { get; set; }
    public string? Payload1 { get; set; }
    public string? Country { get; set; }
    public string? Payload2 { get; set; }
    /// <summary>
    /// Left unset, this goes out as 0, which is AllTime; RankType likewise falls back to Global.
    /// </summary>
    public LeaderboardTimeType TimeType { get; set; }
    public string? Payload3 { get; set; }
    public LeaderboardRankType RankType { get; set; }
}

public class LeaderboardGetResponseApiModel
{
    public AppLeaderboardRecord[]? Leaderboard { get; set; }
    public string? Payload1 { get; set; }
    /// <summary>
    /// Null when the answer brings no row for the player, so check it apart from Leaderboard.
    /// </summary>
    public AppLeaderboardRecord? MyRecord { get; set; }
}

public class LeaderboardSubmitScoreRequestApiModel
{
    public int LeaderboardId { get; set; }
    public string? Payload1 { get; set; }
    public double Score { get; set; }
}

public class LeaderboardSubmitScoreResponseApiModel
{
}
