/*
 * Fixes the numbers behind the wire models' choices: WireJson adds no text converter for enums, so
 * renumbering a member changes what is sent.
 */
namespace Kalmoro;

public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>
/// AdmobManager.OnAdPaid matches the ad network's precision by member name before falling back to
/// its number, so renaming a member can change the result.
/// </summary>
public enum AdValuePrecisionType
{
    Unknown = 0,
    Estimated = 1,
    PublisherProvided = 2,
    Precise = 3,
}

public enum Os
{
    iOS = 0,
    Android = 1,
    Windows = 2,
    Unknown = 3,
}

public enum Platform
{
    Unknown = 0,
    Web = 1,
    AppStore = 2,
    PlayStore = 3,
}

public enum LeaderboardTimeType
{
    AllTime = 0,
    Monthly = 1,
    Recently = 2,
}

public enum LeaderboardRankType
{
    Global = 0,
    Country = 1,
    ByCountry = 2,
}

public enum LeaderboardAggregationType
{
    Sum = 0,
    Max = 1,
    Min = 2,
}
