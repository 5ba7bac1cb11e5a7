using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Engine;

/// <summary>
/// Typed key-value preferences (int, float, string) kept in one JSON file. Thread-safe. Saves replace the file
/// atomically; an unreadable file is kept aside and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;
    private bool dirty;
    private long dirtySince;

    public PreferencesStore(string directory, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(directory);
        FilePath = System.IO.Path.Combine(directory, FileName);
        this.clock = clock ?? TimeProvider.System;
        Load();
    }

    public string FilePath { get; }

    /// <summary>How long after a write the store saves by itself.</summary>
    public TimeSpan AutoSaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            MarkDirty();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate) return [.. values.Keys];
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (!dirty) dirtySince = clock.GetTimestamp();
        dirty = true;
    }

    /// <summary>Saves when a write is older than the auto-save delay; the frame loop calls this.</summary>
    public void Tick()
    {
        bool due;
        lock (gate) due = dirty && clock.GetElapsedTime(dirtySince) >= AutoSaveDelay;
        if (due) Save();
    }

    /// <summary>Writes the file now: to a temporary file, flushed to disk, then renamed over the old one.</summary>
    public void Save()
    {
        string text;
        lock (gate)
        {
            text = Serialize();
            dirty = false;
        }
        var dir = System.IO.Path.GetDirectoryName(FilePath)!;
        var temp = System.IO.Path.Combine(dir, FileName + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            EngineLog.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private string Serialize()
    {
        var root = new JObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JObject { ["int"] = i },
                float f => new JObject { ["float"] = f },
                string s => new JObject { ["string"] = s },
                _ => throw new InvalidOperationException(),
            };
        }
        return root.ToString(Formatting.Indented);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            var root = JObject.Load(reader);
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var prop in root.Properties())
            {
                if (prop.Value is not JObject entry || entry.Count != 1) throw new InvalidDataException($"Bad entry \"{prop.Name}\".");
                var typed = entry.Properties().First();
                loaded[prop.Name] = typed.Name switch
                {
                    "int" when typed.Value.Type == JTokenType.Integer => (object)typed.Value.Value<int>(),
                    "float" when typed.Value.Type is JTokenType.Float or JTokenType.Integer => typed.Value.Value<float>(),
                    "string" when typed.Value.Type == JTokenType.String => typed.Value.Value<string>()!,
                    _ => throw new InvalidDataException($"Bad value of \"{prop.Name}\"."),
                };
            }
            foreach (var (k, v) in loaded) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidCastException or OverflowException or IOException or FormatException)
        {
            var aside = FilePath + ".unreadable-" + clock.GetUtcNow().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
            values.Clear();
            EngineLog.Warning($"Preferences file {FilePath} could not be read ({e.Message}); it was kept as {aside} and the preferences start empty.");
        }
    }
}
