using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Platform;

/// <summary>What the attribution service found about the install, as a JSON object.</summary>
public sealed class AttributionObject(JObject data)
{
    private readonly JObject data = (JObject)data.DeepClone();

    public string ToJsonString() => data.ToString(Formatting.None);
}
