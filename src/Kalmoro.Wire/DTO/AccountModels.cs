/*
 * Carries the request and answer bodies of account registration; both classes only hold values,
 * and their texts are nullable, so a reader has to check them before use.
 */
namespace Kalmoro;

public class AccountRegisterRequestApiModel
{
    public string? Payload1 { get; set; }
    public string? DeviceId { get; set; }
    public Os Os { get; set; }
    public string? Payload2 { get; set; }
    public string? OsString { get; set; }
    public string? Payload3 { get; set; }
}

public class AccountRegisterResponseApiModel
{
    public string? Payload1 { get; set; }
    public string? Payload2 { get; set; }
    public string? JWT { get; set; }
    public int AccountId { get; set; }
    public string? Payload3 { get; set; }
}
