using Quenzel.Engine;

/// <summary>Booleans in the preferences store, as the ints 1 and 0.</summary>
public class Preferences2
{
    public static void SetBool(string key, bool state) => Prefs.SetInt(key, state ? 1 : 0);

    public static bool GetBool(string key) => Prefs.GetInt(key) == 1;
}
