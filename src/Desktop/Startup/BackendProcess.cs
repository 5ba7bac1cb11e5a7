using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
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
    private static readonly TimeSpan ServingWait = TimeSpan.FromSeconds(30);

    /// <summary>The line the child writes once it serves.</summary>
    internal const string ServingLine = "serving";

    // A child that cannot serve says why in a line of its own, with this mark.
    private const string ErrorPrefix = "[error] ";

    private readonly Process process;

    private BackendProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int descriptor, int command, int argument);

    /// <summary>Starts the child serving <paramref name="database"/> on a free 127.0.0.1 port, and waits until it serves.</summary>
    /// <exception cref="BackendNotServingException">The child stopped or did not serve in time.</exception>
    public static BackendProcess Start(string database, string configPath)
    {
        // The hand-over keeps the socket's descriptor open across exec, which only Unix systems offer.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            throw new PlatformNotSupportedException("The loopback backend's process needs a Unix system.");
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            return StartServing(listener, database, configPath);
        }
        finally
        {
            listener.Dispose();
        }
    }

    private static BackendProcess StartServing(Socket listener, string database, string configPath)
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(512);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var descriptor = (int)listener.Handle;
        // Sockets are opened close-on-exec; this one alone is meant to reach the child.
        if (Fcntl(descriptor, SetDescriptorFlags, 0) != 0)
            throw new IOException("The backend's socket cannot be handed to its process (error " + Marshal.GetLastPInvokeError() + ").");
        var (file, prefix) = ProgramCommand();
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        foreach (var a in (string[])[.. prefix, Command, descriptor.ToString(CultureInfo.InvariantCulture),
                     port.ToString(CultureInfo.InvariantCulture), database, configPath])
            start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        var serving = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var reported = false;
        // The child says when it serves; its other lines are the game's output. Its end of output before that
        // line means it stopped without serving.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) serving.TrySetResult(false);
            else if (e.Data == ServingLine) serving.TrySetResult(true);
            else
            {
                reported |= e.Data.StartsWith(ErrorPrefix, StringComparison.Ordinal);
                Console.Out.WriteLine(e.Data);
            }
        };
        if (!process.Start()) throw new IOException("The backend's process did not start.");
        process.BeginOutputReadLine();
        // The parent's copy of the socket closes here: the child holds the only one.
        listener.Dispose();
        var child = new BackendProcess(process, $"http://127.0.0.1:{port}/");
        bool? served;
        try
        {
            served = serving.Task.WaitAsync(ServingWait, Time.Provider).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            served = null;
        }
        if (served == true) return child;
        // Its output has ended: the process is ending too, and its code says how.
        var ended = served == false && process.WaitForExit(StopWait) ? "ended with code " + process.ExitCode : "did not serve in time";
        child.Dispose();
        throw new BackendNotServingException(reported ? null : $"The loopback backend's process {ended} before it served; the game plays without it.");
    }

    /// <summary>This program as a command, asked of the runtime: see <see cref="ProgramCommand(string?, bool, string)"/>.</summary>
    internal static (string File, string[] Prefix) ProgramCommand() =>
        ProgramCommand(Environment.ProcessPath, Assembly.GetEntryAssembly() == typeof(BackendProcess).Assembly,
            RuntimeEnvironment.GetRuntimeDirectory());

    /// <summary>
    /// This program as a command, whatever its file is called. When this program is the process's entry, its own
    /// executable (the published build, compiled ahead of time, or its launcher) starts itself, unless that
    /// executable is the runtime's host, which runs the program's assembly again. Inside another program (a test
    /// runner) the host on the path runs the assembly.
    /// </summary>
    /// <param name="self">The process's executable.</param>
    /// <param name="entryIsProgram">Whether this program's assembly is the process's entry.</param>
    /// <param name="runtimeDirectory">The runtime's own folder, inside the host's (shared/Microsoft.NETCore.App/VERSION).</param>
    internal static (string File, string[] Prefix) ProgramCommand(string? self, bool entryIsProgram, string runtimeDirectory)
    {
        var assembly = Path.Combine(AppContext.BaseDirectory, typeof(BackendProcess).Assembly.GetName().Name + ".dll");
        var host = self is not null && IsRuntimeHost(self, runtimeDirectory);
        if (entryIsProgram && self is not null && !host) return (self, []);
        return (host ? self! : "dotnet", [assembly]);
    }

    // The host sits at the root of the runtime's installation, three folders above the runtime's own.
    private static bool IsRuntimeHost(string file, string runtimeDirectory)
    {
        var root = Path.GetFullPath(Path.Combine(runtimeDirectory, "..", "..", ".."));
        return string.Equals(Path.GetFullPath(Path.GetDirectoryName(file)!).TrimEnd(Path.DirectorySeparatorChar),
            root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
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
        // Ctrl+C in a terminal, and the terminal's closing, reach the whole process group: the game quits on them and
        // still talks to the backend while it does, so the child waits for its input to close instead.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => context.Cancel = true);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, context => context.Cancel = true);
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
        catch (SocketException e)
        {
            EngineLog.Error($"The loopback backend cannot serve on socket {descriptor}: {e.Message.TrimEnd('.')}. The game plays without it.");
            return 1;
        }
        Console.Out.WriteLine(ServingLine);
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
