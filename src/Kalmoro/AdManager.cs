namespace Kalmoro;

#pragma warning disable CS0067 // raised once the ad network is wired in

/// <summary>The client library's one entry for ads.</summary>
public class AdManager
{
    public const string LogTag = "AdManager";

    private static AdManager? _instance;

    static AdManager() => Quenzel.Engine.StaticReset.Register(() => _instance = null);

    public static AdManager Instance => _instance ??= new AdManager();

    public event Action<AdType>? AdShow;

    public event Action<AdType, AdValuePrecisionType, string, double>? AdPaid;

    public event Action? AdReward;

    /// <summary>Shows an ad of the type for the placement; true when it was shown and closed.</summary>
    public Task<bool> ShowAd(string placement, AdType adType, Action? onReward = null) => Task.FromResult(false);

    public bool HasAd(string placement, AdType adType) => false;

    public Task Init() => Task.CompletedTask;
}
