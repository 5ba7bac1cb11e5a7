namespace Quenzel.LocalBackend;

/// <summary>One request as the backend saw it: the path, the headers of interest and the decrypted text.</summary>
public sealed record ObservedRequest(
    string Path,
    string? Authorization,
    string? AppSessionId,
    string? ContentType,
    string Body,
    string? PlainText);
