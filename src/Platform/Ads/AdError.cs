using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Platform;

/// <summary>Why an ad could not be loaded or shown: a code, a message and the domain that reported it.</summary>
public class AdError(int code, string message, string domain = AdError.NetworkDomain)
{
    public const string NetworkDomain = "quenzel.desktop-ads";

    public int GetCode() => code;

    public string GetMessage() => message;

    public string GetDomain() => domain;

    /// <summary>The full text form: the error as a JSON object.</summary>
    public override string ToString() =>
        new JObject { ["Code"] = code, ["Message"] = message, ["Domain"] = domain }.ToString(Formatting.None);
}

/// <summary>Why an ad load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int NotStarted = 4;
}
