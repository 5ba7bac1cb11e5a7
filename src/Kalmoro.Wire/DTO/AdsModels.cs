/*
 * Carries the report of a paid ad event: AdManager fills the four ad fields, leaves the payload
 * texts null, and gets an answer without members.
 */
namespace Kalmoro;

public class AdsPaidRequestApiModel
{
    public AdType AdFormat { get; set; }
    public string? AdCurrencyCode { get; set; }
    public double AdPrice { get; set; }
    public AdValuePrecisionType AdValuePrecisionType { get; set; }
    public string? Payload { get; set; }
    public string? Payload2 { get; set; }
    public string? Payload3 { get; set; }
    public string? Payload4 { get; set; }
}

public class AdsPaidResponseApiModel
{
}
