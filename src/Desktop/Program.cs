using Quenzel.Desktop.Options;

namespace Quenzel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Hosting.GameAssemblies.EnsureLoaded();
        var commandLine = new DesktopCommandLine();
        using var clientLibrary = ClientLibraryStartup.Attach(commandLine, args);
        using var gameLaunch = GameLaunchOptions.Attach(commandLine, args);
        using var adServices = AdServiceOptions.Attach(commandLine, args);
        return commandLine.Invoke(args, options => new DesktopHost(options).Run());
    }
}
