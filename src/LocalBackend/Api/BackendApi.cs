/*
 * Binds each wire route to a handler that checks request fields through InputRules, passes the
 * results to a store or source and builds the answer model. Map hands the handlers to the
 * pipeline; Register gets just the request, while the others also get the Caller. The checks come
 * before the store call, so a refused field changes nothing. Refusals are thrown, as RequireAppKey
 * does with BackendError, and no handler catches them.
 */
using Kalmoro;
using Quenzel.LocalBackend.Data;
using Quenzel.LocalBackend.Wire;

namespace Quenzel.LocalBackend.Api;

/// <summary>The twelve operations of the backend, each from its request model to its answer model.</summary>
internal sealed class BackendApi(
    LocalBackendOptions options,
    AccountStore accounts,
    LeaderboardStore leaderboards,
    ReportStore reports,
    RemoteConfigSource remoteConfig)
{
    private const int MaxIdLength = 64;
    private const int MaxShortText = 128;
    private const int MaxUrlLength = 512;
    /// <summary>
    /// 131,072, the limit for both event messages and attribution texts.
    /// </summary>
    private const int MaxReportText = 128 * 1024;
    private const int MaxReferrerLength = 2048;

    public void Map(EnvelopePipeline pipeline)
    {
        // Anonymous because a client holds no token until this answer gives it one.
        pipeline.MapAnonymous<AccountRegisterRequestApiModel>(WireRoutes.AccountRegister, Register);
        pipeline.Map<AppAccountRequestRequestApiModel>(WireRoutes.AppAccountRequest, AccountRequest);
        pipeline.Map<AppSetNameRequestApiModel>(WireRoutes.AppSetName, SetName);
        pipeline.Map<AppSetAvatarUrlRequestApiModel>(WireRoutes.AppSetAvatarUrl, SetAvatarUrl);
        pipeline.Map<AppConfigRequestApiModel>(WireRoutes.AppConfig, Config);
        pipeline.Map<EventLogRequestApiModel>(WireRoutes.EventLog, EventLog);
        pipeline.Map<HeartbeatPingRequestApiModel>(WireRoutes.HeartbeatPing, HeartbeatPing);
        pipeline.Map<LeaderboardGetRequestApiModel>(WireRoutes.LeaderboardGet, LeaderboardGet);
        pipeline.Map<LeaderboardSubmitScoreRequestApiModel>(WireRoutes.LeaderboardSubmitScore, LeaderboardSubmitScore);
        pipeline.Map<EventInstallReferrerRequestApiModel>(WireRoutes.EventInstallReferrer, InstallReferrer);
        pipeline.Map<AdsPaidRequestApiModel>(WireRoutes.AdsPaid, AdsPaid);
        pipeline.Map<BranchAttributionRequestApiModel>(WireRoutes.BranchAttribution, BranchAttribution);
    }

    /// <summary>
    /// The token can't be read back later, since AccountStore keeps its SHA-256 digest, so the
    /// client has to save this answer.
    /// </summary>
    private AccountRegisterResponseApiModel Register(AccountRegisterRequestApiModel request)
    {
        var deviceId = InputRules.Text(request.DeviceId, MaxIdLength, "DEVICE_ID", allowEmpty: false);
        var os = InputRules.Defined(request.Os, "OS");
        var osString = InputRules.OptionalText(request.OsString, MaxShortText, "OS_STRING");
        var (accountId, token) = accounts.Register(deviceId, (int)os, osString);
        return new AccountRegisterResponseApiModel { JWT = token, AccountId = accountId };
    }

    /// <summary>
    /// An AppAccountId of 0 opens the account's app account, creating it if needed; another value
    /// must match the existing one. A first request with 0 might create id 7, named "Player7"; the
    /// next sends 7 and gets a new session on the same row.
    /// </summary>
    private AppAccountRequestResponseApiModel AccountRequest(Caller caller, AppAccountRequestRequestApiModel request)
    {
        // Checked first, so a wrong key neither creates an app account nor replaces an existing
        // session.
        RequireAppKey(request.AppKey);
        var platform = InputRules.Defined(request.Platform, "PLATFORM");
        var version = InputRules.OptionalText(request.AppVersionName, MaxShortText, "APP_VERSION");
        var row = accounts.OpenSession(caller.AccountId, options.AppKey, request.AppAccountId, (int)platform, version);
        return new AppAccountRequestResponseApiModel
        {
            AppAccountId = row.Id,
            AppSessionId = row.SessionId,
            AppAccountProfile = new AppAccountProfile { AppAccountId = row.Id, Name = row.Name, AvatarUrl = row.AvatarUrl },
        };
    }

    /// <summary>
    /// The name is checked before the app account is required, so a bad name is the refusal
    /// reported when both fail. The answer carries no profile; the client's ChangeProfile updates
    /// its own copy on success.
    /// </summary>
    private AppSetNameResponseApiModel SetName(Caller caller, AppSetNameRequestApiModel request)
    {
        var name = InputRules.Name(request.Name);
        accounts.SetName(caller.RequireAppAccount().Id, name);
        return new AppSetNameResponseApiModel();
    }

    private AppSetAvatarUrlResponseApiModel SetAvatarUrl(Caller caller, AppSetAvatarUrlRequestApiModel request)
    {
        var url = InputRules.Url(request.AvatarUrl, MaxUrlLength, "AVATAR_URL");
        accounts.SetAvatarUrl(caller.RequireAppAccount().Id, url);
        return new AppSetAvatarUrlResponseApiModel();
    }

    private AppConfigResponseApiModel Config(Caller caller, AppConfigRequestApiModel request)
    {
        RequireAppKey(request.AppKey);
        // The result is dropped because the check matters only for its refusal; Read gets no
        // platform, so the configuration doesn't depend on it.
        InputRules.Defined(request.Platform, "PLATFORM");
        return new AppConfigResponseApiModel { AppConfig = remoteConfig.Read() };
    }

    /// <summary>
    /// Unlike the profile changes, this doesn't call RequireAppAccount, so having no app account is
    /// no reason for refusal here.
    /// </summary>
    private EventLogResponseApiModel EventLog(Caller caller, EventLogRequestApiModel request)
    {
        var name = InputRules.Text(request.Name, MaxIdLength, "EVENT_NAME", allowEmpty: false);
        var message = InputRules.OptionalText(request.Message, MaxReportText, "EVENT_MESSAGE");
        reports.AddEvent(caller, name, message);
        return new EventLogResponseApiModel();
    }

    private HeartbeatPingResponseApiModel HeartbeatPing(Caller caller, HeartbeatPingRequestApiModel request)
    {
        // Both arguments are evaluated before the call, so one negative time stores neither. They
        // share a label, so the refusal doesn't tell which one failed.
        reports.AddHeartbeat(caller,
            InputRules.NotNegative(request.SessionPlayTime, "PLAY_TIME"),
            InputRules.NotNegative(request.TotalPlayTime, "PLAY_TIME"));
        return new HeartbeatPingResponseApiModel();
    }

    private LeaderboardGetResponseApiModel LeaderboardGet(Caller caller, LeaderboardGetRequestApiModel request)
    {
        var country = InputRules.OptionalText(request.Country, 3, "COUNTRY");
        // AppAccount is passed as it is, without the demand that submitting makes, so a caller can
        // read a board before having an app account.
        return leaderboards.Get(request.LeaderboardId, country,
            InputRules.Defined(request.TimeType, "TIME_TYPE"),
            InputRules.Defined(request.RankType, "RANK_TYPE"),
            caller.AppAccount);
    }

    private LeaderboardSubmitScoreResponseApiModel LeaderboardSubmitScore(Caller caller, LeaderboardSubmitScoreRequestApiModel request)
    {
        // NaN compares false with every number, itself included, so a stored one would have no
        // place in a ranking.
        var score = InputRules.Finite(request.Score, "SCORE");
        leaderboards.Submit(request.LeaderboardId, caller.RequireAppAccount().Id, score);
        return new LeaderboardSubmitScoreResponseApiModel();
    }

    private EventInstallReferrerResponseApiModel InstallReferrer(Caller caller, EventInstallReferrerRequestApiModel request)
    {
        reports.AddInstallReferrer(caller, InputRules.Text(request.Referrer, MaxReferrerLength, "REFERRER"));
        return new EventInstallReferrerResponseApiModel();
    }

    private AdsPaidResponseApiModel AdsPaid(Caller caller, AdsPaidRequestApiModel request)
    {
        var format = InputRules.Defined(request.AdFormat, "AD_FORMAT");
        var precision = InputRules.Defined(request.AdValuePrecisionType, "PRECISION");
        var currency = InputRules.OptionalText(request.AdCurrencyCode, 8, "CURRENCY");
        // The price is checked inside the argument list, still before AddAdRevenue runs. Format
        // and precision go on as numbers, so renumbering their enums would change what earlier
        // reports mean.
        reports.AddAdRevenue(caller, (int)format, currency, InputRules.Finite(request.AdPrice, "PRICE"), (int)precision);
        return new AdsPaidResponseApiModel();
    }

    private BranchAttributionResponseApiModel BranchAttribution(Caller caller, BranchAttributionRequestApiModel request)
    {
        // This is the one check here that sets allowControl, for texts with characters such as
        // line breaks.
        reports.AddAttribution(caller, InputRules.Text(request.Attribution, MaxReportText, "ATTRIBUTION", allowControl: true));
        return new BranchAttributionResponseApiModel();
    }

    private void RequireAppKey(string? appKey)
    {
        // The comparison is ordinal, so keys that differ only in case don't match.
        if (appKey != options.AppKey)
            throw new BackendError("APP_NOT_FOUND", System.Net.HttpStatusCode.NotFound);
    }
}
