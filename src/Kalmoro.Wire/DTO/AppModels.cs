/*
 * Carries the bodies of the app account, name, avatar and configuration calls as plain value
 * holders; the name and avatar answers have no members.
 */
namespace Kalmoro;

public class AppAccountRequestRequestApiModel
{
    public string? Payload1 { get; set; }
    public string? AppKey { get; set; }
    public Platform Platform { get; set; }
    public string? Payload2 { get; set; }
    public string? AppVersionName { get; set; }
    /// <summary>
    /// An int, so an unset id goes out as 0, not as null or a missing member.
    /// </summary>
    public int AppAccountId { get; set; }
    public string? Payload3 { get; set; }
}

public class AppAccountRequestResponseApiModel
{
    public int AppAccountId { get; set; }
    public string? Payload1 { get; set; }
    /// <summary>
    /// Later requests carry this number as decimal digits in the header named by
    /// WireHeaders.SessionId.
    /// </summary>
    public int AppSessionId { get; set; }
    public string? Payload2 { get; set; }
    public string? Payload3 { get; set; }
    /// <summary>
    /// May be null, and repeats the account id inside, so read the id from AppAccountId above when
    /// no profile came.
    /// </summary>
    public AppAccountProfile? AppAccountProfile { get; set; }
}

public class AppSetNameRequestApiModel
{
    public string? Name { get; set; }
}

public class AppSetNameResponseApiModel
{
}

public class AppSetAvatarUrlRequestApiModel
{
    public string? AvatarUrl { get; set; }
}

public class AppSetAvatarUrlResponseApiModel
{
}

public class AppConfigRequestApiModel
{
    public string? AppKey { get; set; }
    public string? Payload1 { get; set; }
    public Platform Platform { get; set; }
    public string? Payload2 { get; set; }
    public string? AppVersionName { get; set; }
}

/// <summary><see cref="AppConfig"/> is the remote configuration object as JSON text.</summary>
public class AppConfigResponseApiModel
{
    public string? AppConfig { get; set; }
}
