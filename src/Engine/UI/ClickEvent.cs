namespace Quenzel.Engine;

/// <summary>Listeners called in the order they were added; one that throws is logged and the rest still run.</summary>
public sealed class ClickEvent : ListenerList<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
