using Newtonsoft.Json;

namespace Quenzel.Platform;

/// <summary>The properties of the link an install came from; its control parameters are plain texts.</summary>
public sealed class LinkProperties(IReadOnlyDictionary<string, string> controlParams)
{
    public IReadOnlyDictionary<string, string> ControlParams { get; } = new Dictionary<string, string>(controlParams);

    public string ToJsonString() => JsonConvert.SerializeObject(new { controlParams = ControlParams });
}
