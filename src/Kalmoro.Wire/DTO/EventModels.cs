namespace Kalmoro;

/// <summary><see cref="Message"/> holds the parameters as the text of a JSON object, or "".</summary>
public class EventLogRequestApiModel
{
    public string? Name { get; set; }
    public string? Payload1 { get; set; }
    public string? Message { get; set; }
}

public class EventLogResponseApiModel
{
}

public class EventInstallReferrerRequestApiModel
{
    public string? Referrer { get; set; }
    public string? Payload1 { get; set; }
}

public class EventInstallReferrerResponseApiModel
{
}
