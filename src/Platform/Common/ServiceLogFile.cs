using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// A plain-text record of what an outside service received, one line per call, in the engine's data folder,
/// readable by the user alone. The file stays open between lines (one handle whatever the rate of calls) and each
/// line is flushed as it is written; it is opened again when the data folder changes or the file at the path is
/// no longer the open one (deleted, or replaced). A record that cannot be written costs the service nothing: the
/// open file is let go, the next line opens it again, and the first such failure is logged.
/// </summary>
public sealed class ServiceLogFile
{
    private readonly Lock gate = new();
    private FileStream? stream;
    private SafeFileHandle? streamHandle;
    private FileIdentity? streamIdentity;
    private string? streamPath;
    private bool failureLogged;

    public ServiceLogFile(string fileName)
    {
        FileName = fileName;
        // A new engine (a test's, say) may use another data folder: the old file is let go, and its failures told anew.
        StaticReset.Register(() =>
        {
            lock (gate)
            {
                CloseLocked();
                failureLogged = false;
            }
        });
    }

    public string FileName { get; }

    /// <summary>The file in the running engine's data folder.</summary>
    public string FilePath => Path.Combine(EngineRuntime.Current.Options.DataDirectory, FileName);

    /// <summary>Appends "time kind text"; line breaks and other control characters in the text are escaped.</summary>
    public void Append(string kind, string text) => Append(kind + " " + OneLine(text));

    /// <summary>Appends "time text", with control characters in the text escaped.</summary>
    public void Append(string text)
    {
        var line = Time.Provider.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
            + " " + OneLine(text) + "\n";
        var path = FilePath;
        lock (gate)
        {
            try
            {
                var file = Open(path);
                file.Write(Encoding.UTF8.GetBytes(line));
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseLocked();
                if (!failureLogged) EngineLog.Warning($"The service record {path} cannot be written: {e.Message}");
                failureLogged = true;
            }
        }
    }

    /// <summary>Lets the open file go; the next line opens it again.</summary>
    public void Close()
    {
        lock (gate) CloseLocked();
    }

    private FileStream Open(string path)
    {
        if (stream != null && streamPath == path && IsStillAtPath(path))
            return stream;
        CloseLocked();
        PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
        var opened = PrivateFiles.Append(path);
        stream = opened;
        // Taken while nothing is buffered: reading it later would flush.
        streamHandle = opened.SafeFileHandle;
        streamIdentity = FileIdentity.Of(streamHandle);
        streamPath = path;
        return opened;
    }

    // One look at the path per line: the open file must still be the one the path leads to.
    private bool IsStillAtPath(string path) =>
        streamIdentity is { } open ? FileIdentity.Of(path) == open : File.Exists(path);

    // A failed write leaves its bytes in the stream's buffer, so disposing it tries them again and throws again:
    // the stream is let go whatever it says, and its handle closed.
    private void CloseLocked()
    {
        var old = stream;
        var handle = streamHandle;
        stream = null;
        streamHandle = null;
        streamIdentity = null;
        streamPath = null;
        if (old is null) return;
        try
        {
            old.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
        finally
        {
            handle?.Dispose();
        }
    }

    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c))
                builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                builder.Append(c);
        }
        return builder.ToString();
    }
}
