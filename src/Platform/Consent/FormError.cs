namespace Quenzel.Platform;

/// <summary>Why the consent information could not be updated or the consent form could not be shown.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;

    public string Message { get; } = message;
}

/// <summary>The parameters of a consent update; the desktop service uses none.</summary>
public sealed class ConsentRequestParameters
{
}
