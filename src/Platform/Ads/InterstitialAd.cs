namespace Quenzel.Platform;

/// <summary>A full-screen ad between two moments of play; it can be closed after a few seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string adUnitId) : base(adUnitId, AdKind.Interstitial)
    {
    }

    /// <summary>Requests an ad for the unit; the callback gets the ad or the load error, once.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded) =>
        AdNetwork.Load(adUnitId, request, AdKind.Interstitial, id => new InterstitialAd(id), onLoaded);

    public void Show() => StartShow(null);
}
