namespace Quenzel.Desktop.Startup;

/// <summary>
/// The backend's process stopped, or did not serve in time. <see cref="Line"/> is the line to print; none when the
/// process has printed why itself.
/// </summary>
internal sealed class BackendNotServingException(string? line) : Exception(line ?? "The loopback backend stopped before it served.")
{
    public string? Line { get; } = line;
}
