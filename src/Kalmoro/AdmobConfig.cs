namespace Kalmoro;

/// <summary>The remote configuration's "admob" section: the ad units in order of preference.</summary>
public class AdmobConfig
{
    public List<AdmobAdUnitSetting>? AdmobAdUnitSettings { get; set; }
}

/// <summary>One ad unit of the "admob" section.</summary>
public class AdmobAdUnitSetting
{
    public AdType AdType { get; set; } = AdType.Interstitial;

    /// <summary>The ad network's unit id; it identifies the unit from one configuration to the next.</summary>
    public string? AdUnitId { get; set; }

    /// <summary>The placements this unit serves, compared exactly.</summary>
    public List<string>? Placements { get; set; } = [];
}

/// <summary>Ad settings of the client library; nothing uses it yet.</summary>
public class AdConfig
{
}
