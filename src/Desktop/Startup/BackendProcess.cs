using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Quenzel.Engine;
using Quenzel.LocalBackend;

namespace Quenzel.Desktop.Startup;

/// <summary>
/// The loopback backend in a child process of the program, so the game's own process carries none of the web
/// server. The game binds the listening socket and hands it down: the URL is known at once, and requests wait in
/// the socket's queue until the child serves them. The child ends when its standard input closes, which happens
/// however the game ends (a kill included).
/// </summary>
internal sealed partial class BackendProcess : IDisposable
{
    /// <summary>The first argument that makes the program serve the backend instead of opening the window.</summary>
    public const string Command = "serve-loopback-backend";

    private const int SetDescriptorFlags = 2; // F_SETFD
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly Process process;

    private BackendProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int descriptor, int command, int argument);

    /// <summary>Starts the child serving <paramref name="database"/> on a free 127.0.0.1 port.</summary>
    public static BackendProcess Start(string database, string configPath)
    {
        // The hand-over keeps the socket's descriptor open across exec, which only Unix systems offer.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            throw new PlatformNotSupportedException("The loopback backend's process needs a Unix system.");
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(512);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var descriptor = (int)listener.Handle;
        // Sockets are opened close-on-exec; this one alone is meant to reach the child.
        if (Fcntl(descriptor, SetDescriptorFlags, 0) != 0)
            throw new IOException("The backend's socket cannot be handed to its process (error " + Marshal.GetLastPInvokeError() + ").");
        var (file, prefix) = ProgramCommand(Environment.ProcessPath);
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in (string[])[.. prefix, Command, descriptor.ToString(CultureInfo.InvariantCulture),
                     port.ToString(CultureInfo.InvariantCulture), database, configPath])
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new IOException("The backend's process did not start.");
        // The parent's copy of the socket closes here: the child holds the only one.
        return new BackendProcess(process, $"http://127.0.0.1:{port}/");
    }

    /// <summary>
    /// This program as a command, from the file this process runs: the program's own executable (the published
    /// build, compiled ahead of time, or its launcher), else the runtime's host and the program's assembly.
    /// </summary>
    internal static (string File, string[] Prefix) ProgramCommand(string? self)
    {
        var name = typeof(BackendProcess).Assembly.GetName().Name!;
        // The assembly's name has a dot of its own ("Quenzel.Desktop"), so the file's whole name is compared.
        if (self is not null && Path.GetFileName(self) is { } file && (file == name || file == name + ".exe")) return (self, []);
        var host = self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        return (host, [Path.Combine(AppContext.BaseDirectory, name + ".dll")]);
    }

    /// <summary>The child's side: serves until standard input closes. Arguments: the command, socket, port, database, configuration.</summary>
    public static int Serve(string[] args)
    {
        if (args.Length != 5
            || !ulong.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var descriptor)
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var port))
        {
            Console.Error.WriteLine($"Usage: {Command} SOCKET PORT DATABASE CONFIG");
            return 64;
        }
        var options = new LocalBackendOptions
        {
            DatabasePath = args[3],
            ConfigFilePath = args[4],
            AppKey = BackendStart.AppKey,
            Port = port,
            ListenHandle = descriptor,
        };
        // Ctrl+C in a terminal reaches the whole process group: the game quits on it and still talks to the
        // backend while it does, so the child waits for its input to close instead.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => context.Cancel = true);
        LocalBackendServer server;
        try
        {
            server = LocalBackendServer.StartAsync(options).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            EngineLog.Error($"The loopback backend cannot keep its data in {options.DatabasePath}: {e.Message} The game plays without it.");
            return 1;
        }
        using (var input = Console.OpenStandardInput())
        {
            var buffer = new byte[256];
            while (input.Read(buffer) > 0)
            {
            }
        }
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>Closes the child's input and waits for it to stop; a child that does not is killed.</summary>
    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(StopWait))
            {
                process.Kill();
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
        process.Dispose();
    }
}
