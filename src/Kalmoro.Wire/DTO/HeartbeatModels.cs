/*
 * Carries two whole-number play times to the heartbeat call, whose answer has no members.
 */
namespace Kalmoro;

public class HeartbeatPingRequestApiModel
{
    public int SessionPlayTime { get; set; }
    public int TotalPlayTime { get; set; }
    public string? Payload1 { get; set; }
}

public class HeartbeatPingResponseApiModel
{
}
