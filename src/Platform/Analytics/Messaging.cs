using Quenzel.Engine;

namespace Quenzel.Platform;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>A push message: who sent it and its id.</summary>
public sealed class PushMessage(string? from, string? messageId)
{
    public string? From { get; } = from;

    public string? MessageId { get; } = messageId;
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>
/// Push messaging: the registration token and received messages, raised on the main thread. A desktop has no
/// push service, so nothing arrives unless a test or a tool delivers it.
/// </summary>
public static class Messaging
{
    static Messaging() => StaticReset.Register(() =>
    {
        TokenReceived = null;
        MessageReceived = null;
    });

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public static bool HasTokenHandler => TokenReceived != null;

    public static bool HasMessageHandler => MessageReceived != null;

    public static void DeliverToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        MainThreadDelivery.Run(() => TokenReceived?.Invoke(null, new TokenReceivedEventArgs(token)));
    }

    public static void DeliverMessage(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        MainThreadDelivery.Run(() => MessageReceived?.Invoke(null, new MessageReceivedEventArgs(message)));
    }
}
