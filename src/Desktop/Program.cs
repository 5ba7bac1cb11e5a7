using Quenzel.Desktop.Options;

namespace Quenzel.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        new DesktopCommandLine().Invoke(args, options => new DesktopHost(options).Run());
}
