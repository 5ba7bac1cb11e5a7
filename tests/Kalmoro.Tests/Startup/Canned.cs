using Kalmoro.Tests.Support;

namespace Kalmoro.Tests.Startup;

/// <summary>Answers of a canned backend for the sign-in and the reports, with the configuration answer supplied by the test.</summary>
internal static class Canned
{
    public const string Ok = """{"Payload":{}}""";

    public static (int, string) Answer(string path, Func<string?>? config = null) => (200, CannedBackend.Seal(path switch
    {
        "/Account/Register" => """{"Payload":{"AccountId":7,"JWT":"token-7"}}""",
        "/App/AccountRequest" => """{"Payload":{"AppAccountId":9,"AppSessionId":11,"AppAccountProfile":{"AppAccountId":9,"Name":"P"}}}""",
        "/App/Config" => config?.Invoke() ?? ConfigAnswer("""{"app":{"MinVersion":"1.0.0"}}"""),
        _ => Ok,
    }));

    /// <summary>A "/App/Config" answer carrying <paramref name="configText"/> as its <c>AppConfig</c> text.</summary>
    public static string ConfigAnswer(string? configText) =>
        "{\"Payload\":{\"AppConfig\":" + WireJson.Serialize(configText) + "}}";

    public const string ErrorAnswer = """{"error":{"Message":"SERVER_DOWN"}}""";
}
