using Kalmoro;
using Quenzel.Platform;

namespace Quenzel.Desktop.Options;

/// <summary>Launch data for the stand-ins of the phone's outside services, as their hosts would deliver it.</summary>
public sealed record ServiceOptions
{
    /// <summary>The install referrer the Android host delivers once the client library is up.</summary>
    public string? InstallReferrer { get; init; }

    /// <summary>A deep link the analytics service delivers as if the game was opened from it.</summary>
    public string? DeepLink { get; init; }

    /// <summary>Install-attribution link data (a JSON object) that every attribution session reports.</summary>
    public string? AttributionData { get; init; }

    /// <summary>The player's answer to the ad consent form; none: no form is required and ads are allowed.</summary>
    public ConsentScript? AdConsent { get; init; }

    /// <summary>For tests and tools: the kind of ad to show once one is loaded.</summary>
    public AdType? ShowAd { get; init; }

    /// <summary>For tests and tools: ask for the store review once the client library has started.</summary>
    public bool RequestReview { get; init; }
}
