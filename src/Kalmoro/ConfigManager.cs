using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// The remote configuration: a JSON object of named sections, applied from storage at start-up and fetched
/// again after every sign-in, install-referrer report and attribution report. Triggers that arrive while a
/// fetch runs are served by exactly one more fetch.
/// </summary>
public class ConfigManager
{
    public const string LogTag = "ConfigManager";
    public const string AppConfigKey = "AppConfig";
    public const string AppSectionName = "app";
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(1000);

    private static ConfigManager? instance;

    // Guards Config and both caches; re-entrant, so GetAppConfig may read sections inside it.
    private readonly object gate = new();
    private readonly ReplayEvent<bool> configUpdatedReplay = new(LogTag);
    private readonly List<(Action Handler, Action<bool> Wrapper)> wrappers = [];
    private readonly Dictionary<Type, object?> appConfigCache = [];
    private readonly Dictionary<string, object?> sectionCache = new(StringComparer.Ordinal);
    private bool isFetching;
    private bool needFetch;

    static ConfigManager() => StaticReset.Register(() => instance = null);

    public static ConfigManager Instance => instance ??= new ConfigManager();

    public JObject? Config { get; set; }

    /// <summary>
    /// Raised after start-up applies the stored configuration and after every successful fetch; a handler
    /// added while a configuration exists is called at once. A failing handler is logged and does not stop the others.
    /// </summary>
    public event Action ConfigUpdatedReplay
    {
        add
        {
            if (value == null)
                return;
            Action<bool> wrapper = _ => value();
            lock (wrappers)
                wrappers.Add((value, wrapper));
            configUpdatedReplay.Add(wrapper, Config != null, true);
        }
        remove
        {
            Action<bool>? wrapper = null;
            lock (wrappers)
            {
                var index = wrappers.FindIndex(w => w.Handler == value);
                if (index >= 0)
                {
                    wrapper = wrappers[index].Wrapper;
                    wrappers.RemoveAt(index);
                }
            }
            configUpdatedReplay.Remove(wrapper);
        }
    }

    private static ILocalStorage Storage => KalmoroSdk.Instance.LocalStorage;

    /// <summary>Subscribes the fetch triggers, then applies the stored configuration and announces it.</summary>
    public Task Init()
    {
        InstallReferrerManager.Instance.InstallReferrerUpdatedReplay += _ => TriggerFetch();
        // Raised on a worker thread; every fetch runs on the main thread.
        AttributionManager.Instance.AttributionUpdated += () => MainThreadDispatcher.Instance.Enqueue(TriggerFetch);
        UserManager.Instance.UserLoggedInReplay += _ => TriggerFetch();

        try
        {
            ProcessConfigJsonString(Storage.GetString(AppConfigKey));
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, e.Message);
            return Task.CompletedTask;
        }
        configUpdatedReplay.Raise(true);
        return Task.CompletedTask;
    }

    /// <summary>Applies a configuration text; none or an empty text gives no configuration. A text that is not an object fails and changes nothing.</summary>
    public void ProcessConfigJsonString(string? jsonString)
    {
        JObject? parsed = null;
        if (jsonString != null)
        {
            var token = WireJson.Parse(jsonString);
            parsed = token switch
            {
                null => null,
                JObject o => o,
                { Type: JTokenType.Null } => null,
                _ => throw new Newtonsoft.Json.JsonReaderException("The configuration is not a JSON object."),
            };
        }
        lock (gate)
        {
            Config = parsed;
            appConfigCache.Clear();
            sectionCache.Clear();
        }
    }

    private void TriggerFetch()
    {
        needFetch = true;
        TaskExtensions.Begin(FetchConfig());
    }

    /// <summary>Fetches, applies, stores and announces the configuration, retrying every second until it succeeds.</summary>
    public async Task FetchConfig()
    {
        if (isFetching)
            return;
        isFetching = true;
        needFetch = false;
        try
        {
            LogManager.Instance.Log(LogTag, "Fetching config");
            while (!await TryFetchOnce())
                await Task.Delay(RetryDelay, Time.Provider);
        }
        finally
        {
            isFetching = false;
        }
        if (needFetch)
            TaskExtensions.Begin(FetchConfig());
    }

    private async Task<bool> TryFetchOnce()
    {
        if (ApiManager.FailsOffline(LogTag))
            return false;
        try
        {
            var request = new AppConfigRequestApiModel
            {
                AppKey = KalmoroSdk.Instance.KalmoroConfig?.AppId,
                Platform = Util.GetPlatform(),
                AppVersionName = Util.GetVersionName(),
            };
            var answer = await ApiManager.Instance.Execute<AppConfigRequestApiModel, AppConfigResponseApiModel>(WireRoutes.AppConfig, request);
            string text;
            lock (gate)
            {
                ProcessConfigJsonString(answer?.AppConfig);
                text = WireJson.Serialize(Config);
                Storage.SetString(AppConfigKey, text);
            }
            LogManager.Instance.Log(LogTag, "Config fetched " + text);
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, e);
            return false;
        }
        configUpdatedReplay.Raise(true);
        return true;
    }

    /// <summary>
    /// The top-level member named exactly <paramref name="sectionName"/> converted to <typeparamref name="T"/>,
    /// cached until the next configuration; none when there is no configuration, no such member, or the cached
    /// section is of another type.
    /// </summary>
    public T? GetConfigSection<T>(string sectionName)
    {
        lock (gate)
        {
            if (sectionCache.TryGetValue(sectionName, out var cached))
                return cached is T hit ? hit : default;
            if (Config == null || !Config.TryGetValue(sectionName, StringComparison.Ordinal, out var member))
                return default;
            var value = member.Type == JTokenType.Null ? default : WireJson.ToObject<T>(member);
            sectionCache[sectionName] = value;
            return value;
        }
    }

    /// <summary>The "app" section as <typeparamref name="T"/>, cached per type.</summary>
    public T? GetAppConfig<T>()
    {
        lock (gate)
        {
            if (appConfigCache.TryGetValue(typeof(T), out var cached))
                return cached is T hit ? hit : default;
            var value = GetConfigSection<T>(AppSectionName);
            appConfigCache[typeof(T)] = value;
            return value;
        }
    }
}
