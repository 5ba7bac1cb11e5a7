namespace Kalmoro;

/// <summary>
/// Handlers in the order they were added; a handler added while a value exists is called with it at once.
/// A handler that throws is logged and does not stop the others.
/// </summary>
internal sealed class ReplayEvent<T>(string logTag)
{
    private readonly Lock gate = new();
    private readonly List<Action<T>> handlers = [];

    public void Add(Action<T>? handler, bool hasValue, T value)
    {
        if (handler == null)
            return;
        lock (gate)
            handlers.Add(handler);
        if (hasValue)
            Call(handler, value);
    }

    public void Remove(Action<T>? handler)
    {
        if (handler == null)
            return;
        lock (gate)
            handlers.Remove(handler);
    }

    public void Raise(T value)
    {
        Action<T>[] snapshot;
        lock (gate)
            snapshot = [.. handlers];
        foreach (var handler in snapshot)
            Call(handler, value);
    }

    private void Call(Action<T> handler, T value)
    {
        try
        {
            handler(value);
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(logTag, e);
        }
    }
}
