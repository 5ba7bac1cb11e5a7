using Kalmoro;
using Quenzel.Engine;

/// <summary>One tab of the ranking with its last answer and when that answer was requested.</summary>
public class RankTabVM
{
    public RankTabVM(string label, LeaderboardRankType rankId)
    {
        this.label = label;
        this.rankId = rankId;
    }

    public Node? node;
    public string label;
    public LeaderboardRankType rankId;

    /// <summary>Milliseconds since 1970-01-01 UTC, taken just before the request whose answer <see cref="result"/> holds.</summary>
    public double requestTime;

    public LeaderboardGetResponseApiModel? result;
}
