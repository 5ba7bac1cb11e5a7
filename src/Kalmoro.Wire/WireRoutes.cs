/*
 * Keeps the backend's paths in one place, so that callers such as AdManager hand ApiManager a
 * constant. The leading slash makes a path resolve from the host's root. Constants are compiled
 * into the assemblies that use them, so those must be rebuilt after a change.
 */
namespace Kalmoro;

/// <summary>The paths of the backend's twelve operations, resolved against the backend's host.</summary>
public static class WireRoutes
{
    public const string AccountRegister = "/Account/Register";
    public const string AppAccountRequest = "/App/AccountRequest";
    public const string AppSetName = "/App/SetName";
    public const string AppSetAvatarUrl = "/App/SetAvatarUrl";
    public const string AppConfig = "/App/Config";
    public const string EventLog = "/Event/Log";
    public const string HeartbeatPing = "/Heartbeat/Ping";
    public const string LeaderboardGet = "/Leaderboard/Get";
    public const string LeaderboardSubmitScore = "/Leaderboard/SubmitScore";
    public const string EventInstallReferrer = "/Event/InstallReferrer";
    public const string AdsPaid = "/Ads/Paid";
    public const string BranchAttribution = "/Branch/Attribution";
}
