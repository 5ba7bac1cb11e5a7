/*
 * Carries an install referrer from its delivery to the backend and then on to subscribers.
 * OnInstallReferrer does the whole run: it waits for the sign-in, starts the analytics event, and
 * repeats the request until one succeeds. The stored referrer and the replay event change only
 * after that, so subscribers do not see a value that is still being sent.
 */
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// Reports the install referrer the native host delivers: after the first sign-in, an analytics event, then
/// "/Event/InstallReferrer" until the backend accepts it.
/// </summary>
public class InstallReferrerManager
{
    public const string LogTag = "InstallReferrerManager";
    public const string EventName = "InstallReferrer";
    public const string UrlParameter = "Url";
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(1000);

    private static InstallReferrerManager? instance;

    private readonly ReplayEvent<string> installReferrerUpdatedReplay = new(LogTag);
    private string? installReferrer;

    static InstallReferrerManager() => StaticReset.Register(() => instance = null);

    public static InstallReferrerManager Instance => instance ??= new InstallReferrerManager();

    /// <summary>Raised after every accepted report; a handler added after one is called at once with a non-empty referrer.</summary>
    public event Action<string> InstallReferrerUpdatedReplay
    {
        // The referrer is null until a report is accepted; the flag is then false, as it is for an
        // empty one.
        add => installReferrerUpdatedReplay.Add(value, !string.IsNullOrEmpty(installReferrer), installReferrer!);
        remove => installReferrerUpdatedReplay.Remove(value);
    }

    public Task Init() => Task.CompletedTask;

    public async Task OnInstallReferrer(string url)
    {
        LogManager.Instance.Log(LogTag, "onInstallReferrer : " + url);
        await UserManager.Instance.FirstLoginTask;
        TaskExtensions.Begin(EventManager.Instance.LogEvent(EventName, [new EventParameter(UrlParameter, url)]));
        // There is no limit on attempts: only the break after a successful request ends the loop.
        // The analytics event stands before it, so retries do not repeat that event.
        while (true)
        {
            if (!ApiManager.FailsOffline(LogTag))
            {
                try
                {
                    await ApiManager.Instance.Execute<EventInstallReferrerRequestApiModel, EventInstallReferrerResponseApiModel>(
                        WireRoutes.EventInstallReferrer, new EventInstallReferrerRequestApiModel { Referrer = url });
                    break;
                }
                catch (Exception e)
                {
                    LogManager.Instance.LogError(LogTag, e);
                }
            }
            await Task.Delay(RetryDelay, Time.Provider);
        }
        // Stored before the raise, so a handler added during the raise already finds the new
        // value.
        installReferrer = url;
        installReferrerUpdatedReplay.Raise(url);
    }
}
