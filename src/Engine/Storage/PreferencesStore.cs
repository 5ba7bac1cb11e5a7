using System.Globalization;
using Newtonsoft.Json;

namespace Quenzel.Engine;

/// <summary>
/// Typed key-value preferences (int, float, string) kept in one JSON file. Thread-safe. Saves replace the file
/// atomically; an unreadable file is kept aside and the store starts empty, an unreadable entry is dropped.
/// When the file or its folder cannot be used at all, the store keeps its values in memory and says so once.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly object gate = new();
    private readonly object saveGate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;
    private readonly SaveRetry retry;
    private bool dirty;
    private long dirtySince;

    public PreferencesStore(string directory, TimeProvider? clock = null)
    {
        FilePath = System.IO.Path.Combine(directory, FileName);
        this.clock = clock ?? TimeProvider.System;
        retry = new SaveRetry(FilePath, this.clock);
        try
        {
            PrivateFiles.CreateFolder(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"the data folder {directory} cannot be created ({e.Message})");
            return;
        }
        Load();
    }

    public string FilePath { get; }

    /// <summary>How long after a write the store saves by itself.</summary>
    public TimeSpan AutoSaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>False when the file could be neither read nor set aside, so saving would overwrite what it holds.</summary>
    public bool SavesEnabled { get; private set; } = true;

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

    /// <summary>Saves when a write is older than the auto-save delay and no failed save waits out its pause.</summary>
    public void Tick()
    {
        bool due;
        lock (gate) due = dirty && clock.GetElapsedTime(dirtySince) >= AutoSaveDelay;
        if (!due) return;
        lock (saveGate)
        {
            if (!retry.Due) return;
        }
        Save();
    }

    /// <summary>
    /// Writes the file now: to a temporary file, flushed to disk, renamed over the old one, then the folder flushed.
    /// Saves run one at a time; a failure leaves the values to save again later.
    /// </summary>
    public void Save()
    {
        if (!SavesEnabled) return;
        lock (saveGate)
        {
            string text;
            lock (gate)
            {
                text = PreferencesFile.Write(values);
                dirty = false;
            }
            try
            {
                Replace(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate) MarkDirty();
                retry.Failed(e);
                return;
            }
            retry.Succeeded();
        }
    }

    private void Replace(string text)
    {
        var dir = System.IO.Path.GetDirectoryName(FilePath)!;
        var temp = System.IO.Path.Combine(dir, FileName + ".tmp");
        using (var stream = PrivateFiles.Create(temp))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        PrivateFiles.FlushFolder(dir);
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }

        var dropped = new List<string>();
        Dictionary<string, object> loaded;
        try
        {
            loaded = PreferencesFile.Read(text, dropped);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }
        foreach (var (k, v) in loaded) values[k] = v;
        if (dropped.Count > 0) KeepCopyOfDropped(dropped);
    }

    private string AsidePath() => FilePath + ".unreadable-"
        + clock.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    // The whole file is unusable: move it out of the way, or, when that fails too, never write over it.
    private void SetAside(string problem)
    {
        var aside = AsidePath();
        try
        {
            File.Move(FilePath, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"the file {FilePath} {problem} and cannot be moved aside ({e.Message})");
            return;
        }
        EngineLog.Warning($"Preferences file {FilePath} {problem}; it was kept as {aside} and the preferences start empty.");
    }

    private void KeepCopyOfDropped(List<string> dropped)
    {
        var keys = string.Join(", ", dropped.Select(k => "\"" + k + "\""));
        var aside = AsidePath();
        string kept;
        try
        {
            File.Copy(FilePath, aside, overwrite: true);
            kept = $"the file as it was is kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"no copy of the file could be kept ({e.Message})";
        }
        EngineLog.Warning($"Preferences file {FilePath}: the entries {keys} could not be read and are dropped; {kept}.");
    }

    private void StopSaving(string problem)
    {
        SavesEnabled = false;
        EngineLog.Error($"Preferences cannot be read or saved: {problem}. The game plays with default preferences and keeps changes only until it quits.");
    }
}
