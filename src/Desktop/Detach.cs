namespace Quenzel.Desktop;

/// <summary>Undoes an attachment when disposed.</summary>
internal sealed class Detach(Action action) : IDisposable
{
    public void Dispose() => action();
}
