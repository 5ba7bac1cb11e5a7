namespace Quenzel.Desktop;

/// <summary>Undoes an attachment or a registration when disposed.</summary>
internal sealed class Detach(Action action) : IDisposable
{
    public void Dispose() => action();
}
