using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>A deep link the program was opened with.</summary>
public sealed class ReceivedLink(Uri url)
{
    public Uri Url { get; } = url;
}

public sealed class ReceivedLinkEventArgs(ReceivedLink link) : EventArgs
{
    public ReceivedLink ReceivedLink { get; } = link;
}

/// <summary>
/// Deep links, raised on the main thread. A link that arrives before anyone listens (such as the one the
/// desktop program was started with) is held and given to the first handler that is added.
/// </summary>
public static class DynamicLinks
{
    private static readonly Lock Gate = new();
    private static readonly List<ReceivedLink> pending = [];
    private static EventHandler<ReceivedLinkEventArgs>? linkReceived;

    static DynamicLinks() => StaticReset.Register(() =>
    {
        lock (Gate)
        {
            pending.Clear();
            linkReceived = null;
        }
    });

    public static event EventHandler<ReceivedLinkEventArgs>? LinkReceived
    {
        add
        {
            ReceivedLink[] held;
            lock (Gate)
            {
                linkReceived += value;
                held = [.. pending];
                pending.Clear();
            }
            foreach (var link in held)
                Raise(link);
        }
        remove
        {
            lock (Gate) linkReceived -= value;
        }
    }

    /// <summary>Delivers a link given as text; only absolute URLs are links.</summary>
    /// <exception cref="FormatException">The text is not an absolute URL.</exception>
    public static void DeliverLink(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            throw new FormatException("A deep link must be an absolute URL.");
        var link = new ReceivedLink(uri);
        lock (Gate)
        {
            if (linkReceived == null)
            {
                pending.Add(link);
                return;
            }
        }
        Raise(link);
    }

    private static void Raise(ReceivedLink link) => MainThreadDelivery.Run(() =>
    {
        EventHandler<ReceivedLinkEventArgs>? handlers;
        lock (Gate) handlers = linkReceived;
        handlers?.Invoke(null, new ReceivedLinkEventArgs(link));
    });
}
