using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Platform;

/// <summary>The properties of the link an install came from; its control parameters are plain texts.</summary>
public sealed class LinkProperties(IReadOnlyDictionary<string, string> controlParams)
{
    public IReadOnlyDictionary<string, string> ControlParams { get; } = new Dictionary<string, string>(controlParams);

    public string ToJsonString()
    {
        var controlParams = new JObject();
        foreach (var (key, value) in ControlParams) controlParams[key] = value;
        return new JObject { ["controlParams"] = controlParams }.ToString(Formatting.None);
    }
}
