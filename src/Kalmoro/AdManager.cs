namespace Kalmoro;

/// <summary>
/// The client library's one entry for ads: it re-raises the ad network's events, reports every opened ad and
/// every paid event as analytics events, and every paid event also to the backend once signed in.
/// </summary>
public class AdManager
{
    public const string LogTag = "AdManager";

    private static AdManager? _instance;

    private Action? _lastOnReward;

    static AdManager() => Quenzel.Engine.StaticReset.Register(() => _instance = null);

    private AdManager()
    {
        var admob = AdmobManager.Instance;
        admob.AdShow += type => AdShow?.Invoke(type);
        admob.AdPaid += (type, precision, currency, value) => AdPaid?.Invoke(type, precision, currency, value);
        admob.AdReward += () => AdReward?.Invoke();
        // Added first, so a ShowAd caller's reward runs before every other reward handler.
        AdReward += () => _lastOnReward?.Invoke();
    }

    public static AdManager Instance => _instance ??= new AdManager();

    public event Action<AdType>? AdShow;

    public event Action<AdType, AdValuePrecisionType, string, double>? AdPaid;

    public event Action? AdReward;

    /// <summary>
    /// Shows an ad of the type for the placement; true when it was shown and closed. <paramref name="onReward"/>
    /// replaces the previous call's (also when none), so a reward goes to the latest caller.
    /// </summary>
    public async Task<bool> ShowAd(string placement, AdType adType, Action? onReward = null)
    {
        _lastOnReward = onReward;
        return await AdmobManager.Instance.ShowAd(placement, adType);
    }

    public bool HasAd(string placement, AdType adType) => AdmobManager.Instance.GetAvailableAdmobAd(placement, adType) != null;

    public Task Init()
    {
        AdPaid += (type, precision, currency, value) => ReportPaid(type, precision, currency, value).Begin();
        AdShow += ReportShow;
        return AdmobManager.Instance.Init();
    }

    private static void ReportShow(AdType type) =>
        EventManager.Instance.LogEvent("AdShow", [new EventParameter("Type", type.ToString())]).Begin();

    private static async Task ReportPaid(AdType type, AdValuePrecisionType precision, string currency, double value)
    {
        EventManager.Instance.LogEvent("AdPaid",
        [
            new EventParameter("Type", type.ToString()),
            new EventParameter("PrecisionType", precision.ToString()),
            new EventParameter("Currency", currency),
            new EventParameter("Value", value),
        ]).Begin();
        await UserManager.Instance.FirstLoginTask;
        ApiManager.Instance.Execute<AdsPaidRequestApiModel, AdsPaidResponseApiModel>(WireRoutes.AdsPaid, new AdsPaidRequestApiModel
        {
            AdFormat = type,
            AdCurrencyCode = currency,
            AdPrice = value,
            AdValuePrecisionType = precision,
        }).Begin();
    }
}
