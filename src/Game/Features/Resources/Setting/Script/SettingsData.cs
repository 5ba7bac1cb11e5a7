/*
 * Passes each read and write directly to Prefs without keeping a copy, so callers see the stored
 * value at once.
 */
using Quenzel.Engine;

/// <summary>The player's settings, read from and written straight to the preferences store.</summary>
public class SettingsData
{
    public static int BestScore
    {
        get => Prefs.GetInt("BestScore", 0);
        set => Prefs.SetInt("BestScore", value);
    }

    /// <summary>
    /// An int used as a switch: ViewSettings stores 0 or 1 and treats anything above 0 as on, which
    /// is also the default.
    /// </summary>
    public static int SwitchNotification
    {
        get => Prefs.GetInt("SwitchNotification", 1);
        set => Prefs.SetInt("SwitchNotification", value);
    }

    public static int SwitchScreenshake
    {
        get => Prefs.GetInt("SwitchScreenshake", 1);
        set => Prefs.SetInt("SwitchScreenshake", value);
    }

    public static float MusicVolume
    {
        get => Prefs.GetFloat("MusicVolume", 0.75f);
        set => Prefs.SetFloat("MusicVolume", value);
    }

    public static float SFXVolume
    {
        get => Prefs.GetFloat("SFXVolume", 0.75f);
        set => Prefs.SetFloat("SFXVolume", value);
    }
}
