using System.Net;

namespace Quenzel.LocalBackend;

/// <summary>A refusal that goes back to the client as the envelope's error form.</summary>
public sealed class BackendError(string message, HttpStatusCode status = HttpStatusCode.BadRequest) : Exception(message)
{
    public HttpStatusCode Status { get; } = status;

    public static BackendError Unauthorized() => new("UNAUTHORIZED", HttpStatusCode.Unauthorized);
    public static BackendError Malformed() => new("MALFORMED_REQUEST");
    public static BackendError Invalid(string what) => new("INVALID_" + what);
    public static BackendError AppAccountNotExists() => new("APP_ACCOUNT_NOT_EXISTS", HttpStatusCode.NotFound);
}
