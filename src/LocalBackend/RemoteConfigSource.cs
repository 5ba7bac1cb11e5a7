using System.Net;
using Kalmoro;

namespace Quenzel.LocalBackend;

/// <summary>The remote configuration, read from its JSON file on every request so edits take effect at once.</summary>
internal sealed class RemoteConfigSource(string path)
{
    /// <summary>The configuration object as compact JSON text.</summary>
    public string Read()
    {
        try
        {
            return WireJson.Serialize(WireJson.ParseObject(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            throw new BackendError("CONFIG_UNAVAILABLE", HttpStatusCode.ServiceUnavailable);
        }
    }
}
