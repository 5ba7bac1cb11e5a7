using System.Runtime.InteropServices;
using System.Text;

namespace Quenzel.Desktop.Hosting;

/// <summary>
/// Standard output and error that a failed write never stops: a closed terminal, a full disk or a closed stream
/// drops the line instead of ending the game.
/// </summary>
internal sealed partial class QuietConsole(TextWriter inner) : TextWriter
{
    private const int GetDescriptorFlags = 1; // F_GETFD
    private const int ReadWrite = 2; // O_RDWR

    /// <summary>
    /// Puts both console streams behind writers that drop what cannot be written. Call first in Main: a standard
    /// stream that was closed is opened on /dev/null before any file can take its number and receive the console's lines.
    /// </summary>
    public static void Install()
    {
        if (!OperatingSystem.IsWindows())
            for (var descriptor = 0; descriptor <= 2; descriptor++)
                OpenIfClosed(descriptor);
        Console.SetOut(new QuietConsole(Open(() => Console.Out)));
        Console.SetError(new QuietConsole(Open(() => Console.Error)));
    }

    private static TextWriter Open(Func<TextWriter> console)
    {
        try
        {
            return console();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Null;
        }
    }

    private static void OpenIfClosed(int descriptor)
    {
        if (Fcntl(descriptor, GetDescriptorFlags, 0) != -1) return;
        var devNull = OpenFile("/dev/null", ReadWrite);
        if (devNull < 0 || devNull == descriptor) return;
        _ = Dup2(devNull, descriptor);
        _ = Close(devNull);
    }

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int descriptor, int command, int argument);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public override string NewLine
    {
        get => inner.NewLine;
        set => inner.NewLine = value;
    }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void Write(ReadOnlySpan<char> buffer)
    {
        var text = new string(buffer);
        Try(() => inner.Write(text));
    }

    public override void WriteLine() => Try(inner.WriteLine);

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    private static void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nobody can read the line: it is dropped.
        }
    }
}
