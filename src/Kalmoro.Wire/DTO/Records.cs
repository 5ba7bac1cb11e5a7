namespace Kalmoro;

/// <summary>The device's backend account; also its stored form under "user".</summary>
public class KalmoroUser
{
    public int AccountId { get; set; }
    public int AppAccountId { get; set; }
    public string? JWT { get; set; }
}

public class AppAccountProfile
{
    public int AppAccountId { get; set; }
    public string? Name { get; set; }
    public string? AvatarUrl { get; set; }
}

/// <summary>One leaderboard row; <see cref="Rank"/> is 1 for the first place.</summary>
public class AppLeaderboardRecord
{
    public int AppAccountId { get; set; }
    public AppAccountProfile? AppAccountProfile { get; set; }
    public string? Country { get; set; }
    public double RecordValue { get; set; }
    public int Rank { get; set; }
}
