using Newtonsoft.Json.Linq;

namespace Kalmoro;

/// <summary>
/// The backend envelope {"payload": Base64 of the encrypted text}, used for requests and answers alike.
/// The key text is the host name of the request URL.
/// </summary>
public static class ApiEnvelope
{
    public const string PayloadKey = "payload";

    public static string Seal(string plaintext, string keyText) =>
        WireJson.Serialize(new Dictionary<string, string> { [PayloadKey] = AesManager.EncryptToBase64(plaintext, keyText) });

    /// <summary>
    /// The decrypted text of an envelope. Fails when the body is not JSON, is JSON other than an object,
    /// has no text member named exactly "payload", or does not decrypt under the key text.
    /// </summary>
    public static string Open(string body, string keyText)
    {
        var token = WireJson.Parse(body);
        if (token is JObject envelope && envelope.TryGetValue(PayloadKey, out var payload) && payload.Type == JTokenType.String)
            return AesManager.DecryptFromBase64((string)payload!, keyText);
        if (token is null or JObject || token.Type == JTokenType.Null)
            throw new InvalidDataException("The envelope holds no payload text.");
        throw new Newtonsoft.Json.JsonReaderException("The envelope is not a JSON object.");
    }
}
