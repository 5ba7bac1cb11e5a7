namespace Kalmoro;

/// <summary>The HTTP headers of a backend request besides the envelope.</summary>
public static class WireHeaders
{
    /// <summary>The app session id the backend gave at sign-in, as decimal digits.</summary>
    public const string SessionId = "AppSessionId";
}
