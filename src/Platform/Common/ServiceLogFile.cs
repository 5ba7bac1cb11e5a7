using System.Globalization;
using System.Text;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// A plain-text record of what an outside service received, one line per call, in the engine's data folder,
/// readable by the user alone. A record that cannot be written costs the service nothing; the first such failure is logged.
/// </summary>
public sealed class ServiceLogFile(string fileName)
{
    private readonly Lock gate = new();
    private bool failureLogged;

    public string FileName { get; } = fileName;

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
                PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
                using var stream = PrivateFiles.Append(path);
                stream.Write(Encoding.UTF8.GetBytes(line));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failureLogged) EngineLog.Warning($"The service record {path} cannot be written: {e.Message}");
                failureLogged = true;
            }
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
