/*
 * Restores or registers the device's user, signs it in and holds the session and profile that come
 * back. Init has to run before LoginUntilSuccess, which otherwise finds no user, registers a new
 * account and overwrites the stored record. After registration LoginUntilSuccess requests the app
 * account, saves the user, completes FirstLoginTask and raises UserLoggedInReplay. Both requests
 * repeat through UntilSuccess, while SetName and SetAvatarUrl post once through ChangeProfile and
 * let a failure reach the caller.
 */
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>The device's backend account, the sign-in and the player's profile.</summary>
public class UserManager
{
    public const string LogTag = "UserManager";
    public const string UserKey = "user";
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(1000);

    private static UserManager? instance;

    /// <summary>
    /// Continuations don't run inside TrySetResult, so code awaiting FirstLoginTask can't hold up
    /// the sign-in before its event is raised.
    /// </summary>
    private readonly TaskCompletionSource firstLoginTaskSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ReplayEvent<KalmoroUser> userLoggedInReplay = new(LogTag);

    static UserManager() => StaticReset.Register(() => instance = null);

    public static UserManager Instance => instance ??= new UserManager();

    public KalmoroUser? User { get; set; }

    public AppAccountProfile? AppAccountProfile { get; set; }

    /// <summary>
    /// Held in memory only and 0 until the app account answer arrives, even when Init has restored
    /// a user.
    /// </summary>
    public int AppSessionId { get; set; }

    public Task FirstLoginTask => firstLoginTaskSource.Task;

    /// <summary>Raised after every successful sign-in; a handler added while a user exists is called at once.</summary>
    public event Action<KalmoroUser> UserLoggedInReplay
    {
        // Init or registration sets User before the sign-in ends, so a handler added in between is
        // called at once and again by Raise. Without a user, hasValue is false and the null goes
        // unused.
        add => userLoggedInReplay.Add(value, User != null, User!);
        remove => userLoggedInReplay.Remove(value);
    }

    private static ILocalStorage Storage => KalmoroSdk.Instance.LocalStorage;

    /// <summary>
    /// Loads the stored user. An unreadable record, or one without a token, is logged and left for a new
    /// registration.
    /// </summary>
    public Task Init()
    {
        var text = Storage.GetString(UserKey);
        if (text.Length > 0)
        {
            KalmoroUser? stored = null;
            try
            {
                stored = WireJson.Deserialize<KalmoroUser>(text);
            }
            catch (Exception e)
            {
                LogManager.Instance.LogError(LogTag, e);
            }
            // Covers a failed parse, a JSON null and a record without a token. User stays null, so
            // LoginUntilSuccess registers and SaveUser replaces the record.
            if (string.IsNullOrEmpty(stored?.JWT))
                LogManager.Instance.LogError(LogTag, "no user found in data");
            else
                User = stored;
        }
        return Task.CompletedTask;
    }

    public KalmoroUser? GetCurrentUser() => User;

    public AppAccountProfile? GetCurrentAppAccountProfile() => AppAccountProfile;

    public void SaveUser() => Storage.SetString(UserKey, WireJson.Serialize(User));

    /// <summary>Registers when no user is stored, requests the app account and signs in, retrying until it succeeds.</summary>
    public async Task<KalmoroUser> LoginUntilSuccess()
    {
        while (true)
        {
            KalmoroUser user;
            try
            {
                // A user from Init or an earlier pass is kept, so a failure after registration
                // doesn't lead to a second account.
                if (User == null)
                {
                    var registered = await RegisterUntilSuccess();
                    if (string.IsNullOrEmpty(registered?.JWT))
                        throw new InvalidOperationException("The registration answer holds no token.");
                    // AppAccountId 0 names no app account, which lets the backend find or create
                    // the one for this account and app key.
                    User = new KalmoroUser { AccountId = registered.AccountId, AppAccountId = 0, JWT = registered.JWT };
                    // Saved before the next request, so a process that ends here starts again with
                    // the same account and token.
                    SaveUser();
                }
                var account = await AppAccountRequestUntilSuccess()
                    ?? throw new InvalidOperationException("The app account answer holds no model.");
                user = User;
                user.AppAccountId = account.AppAccountId;
                AppSessionId = account.AppSessionId;
                AppAccountProfile = account.AppAccountProfile;
                SaveUser();
            }
            catch (Exception e)
            {
                LogManager.Instance.LogError(LogTag, e);
                LogManager.Instance.LogError(LogTag, "Account login fail");
                await Task.Delay(RetryDelay, Time.Provider);
                continue;
            }
            // A later sign-in makes TrySetResult return false, where SetResult would throw. User,
            // session and profile are set by now, so waiters and handlers can read them.
            firstLoginTaskSource.TrySetResult();
            userLoggedInReplay.Raise(user);
            LogManager.Instance.Log(LogTag, "Account login succeeded");
            return user;
        }
    }

    public Task<AccountRegisterResponseApiModel?> RegisterUntilSuccess() => UntilSuccess(
        () => ApiManager.Instance.Execute<AccountRegisterRequestApiModel, AccountRegisterResponseApiModel>(
            WireRoutes.AccountRegister,
            new AccountRegisterRequestApiModel
            {
                DeviceId = KalmoroSdk.Instance.DeviceId,
                Os = Util.GetOs(),
                OsString = Util.GetOsVersion(),
            }),
        "Account registered", "Account register fail");

    /// <summary>
    /// A missing user gives a faulted task instead of a throw at the call.
    /// </summary>
    public Task<AppAccountRequestResponseApiModel?> AppAccountRequestUntilSuccess()
    {
        if (User is not { } user)
            return Task.FromException<AppAccountRequestResponseApiModel?>(new KalmoroException(KalmoroException.AppAccountNotExists));
        return UntilSuccess(
            () => ApiManager.Instance.Execute<AppAccountRequestRequestApiModel, AppAccountRequestResponseApiModel>(
                WireRoutes.AppAccountRequest,
                new AppAccountRequestRequestApiModel
                {
                    AppKey = KalmoroSdk.Instance.KalmoroConfig?.AppId,
                    Platform = Util.GetPlatform(),
                    AppVersionName = Util.GetVersionName(),
                    AppAccountId = user.AppAccountId,
                }),
            "App account requested", "App account fail");
    }

    // Builds and posts a new request every 1000 ms until one succeeds.
    private static async Task<T?> UntilSuccess<T>(Func<Task<T?>> attempt, string succeeded, string failed)
    {
        // An exception from an attempt doesn't end the loop. A null answer does, as a success, so
        // LoginUntilSuccess checks for it.
        while (true)
        {
            if (ApiManager.FailsOffline(LogTag))
            {
                LogManager.Instance.LogError(LogTag, failed);
            }
            else
            {
                try
                {
                    var answer = await attempt();
                    LogManager.Instance.Log(LogTag, succeeded);
                    return answer;
                }
                catch (Exception e)
                {
                    LogManager.Instance.LogError(LogTag, e);
                    LogManager.Instance.LogError(LogTag, failed);
                }
            }
            // The wait starts when the attempt ends: one that fails after 400 ms is followed by
            // the next about 1400 ms after it began.
            await Task.Delay(RetryDelay, Time.Provider);
        }
    }

    /// <summary>Posts a new display name; the held profile changes in memory only.</summary>
    public Task SetName(string name) => ChangeProfile<AppSetNameRequestApiModel, AppSetNameResponseApiModel>(
        WireRoutes.AppSetName, new AppSetNameRequestApiModel { Name = name }, p => p.Name = name, "Name set");

    public Task SetAvatarUrl(string avatarUrl) => ChangeProfile<AppSetAvatarUrlRequestApiModel, AppSetAvatarUrlResponseApiModel>(
        WireRoutes.AppSetAvatarUrl, new AppSetAvatarUrlRequestApiModel { AvatarUrl = avatarUrl }, p => p.AvatarUrl = avatarUrl, "Avatar url set");

    private async Task ChangeProfile<T, U>(string path, T request, Action<AppAccountProfile> apply, string done)
    {
        if (User == null)
            throw new KalmoroException(KalmoroException.AppAccountNotLoggedIn);
        await ApiManager.Instance.Execute<T, U>(path, request);
        // Reached only when the post succeeds, so a failed one leaves the profile as it was. The
        // profile is looked up after the answer, so the change lands on the one held by then.
        apply(AppAccountProfile ?? throw new InvalidOperationException("No app account profile is held yet."));
        LogManager.Instance.Log(LogTag, done);
    }
}
