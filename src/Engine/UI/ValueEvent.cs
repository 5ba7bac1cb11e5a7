namespace Quenzel.Engine;

/// <summary>Listeners of a value change, called in the order they were added; one that throws is logged and the rest still run.</summary>
public sealed class ValueEvent<T> : ListenerList<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
