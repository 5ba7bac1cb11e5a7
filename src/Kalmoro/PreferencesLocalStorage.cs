/*
 * Reads give a fixed default when the key is absent, and changes go through Write, which makes the
 * engine call and then saves.
 */
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>Storage over the engine's preferences store; every write is saved to disk before it returns.</summary>
public class PreferencesLocalStorage : ILocalStorage
{
    public string GetString(string key) => Prefs.GetString(key, "");

    public void SetString(string key, string value) => Write(() => Prefs.SetString(key, value));

    /// <summary>
    /// An absent key and a stored 0 look the same here; HasKey tells them apart.
    /// </summary>
    public int GetInt(string key) => Prefs.GetInt(key, 0);

    public void SetInt(string key, int value) => Write(() => Prefs.SetInt(key, value));

    public float GetFloat(string key) => Prefs.GetFloat(key, 0f);

    public void SetFloat(string key, float value) => Write(() => Prefs.SetFloat(key, value));

    /// <summary>
    /// Bools are kept as the ints 1 and 0, so a stored 2 reads as false.
    /// </summary>
    public bool GetBool(string key) => Prefs.GetInt(key, 0) == 1;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public bool HasKey(string key) => Prefs.HasKey(key);

    public void DeleteKey(string key) => Write(() => Prefs.DeleteKey(key));

    public void DeleteAll() => Write(Prefs.DeleteAll);

    private static void Write(Action write)
    {
        write();
        Prefs.Save();
    }
}
