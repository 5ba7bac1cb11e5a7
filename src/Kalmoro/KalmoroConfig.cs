namespace Kalmoro;

/// <summary>The configuration the game hands to <see cref="KalmoroSdk.Init"/>.</summary>
public class KalmoroConfig
{
    /// <summary>The application key, sent to the backend as <c>AppKey</c>.</summary>
    public string? AppId { get; set; }

    /// <summary>The backend's base URL, ending with a slash; HTTPS except on loopback hosts.</summary>
    public string? SdkHost { get; set; }

    /// <summary>Turns the client library's logging on.</summary>
    public bool IsDebug { get; set; }
}
