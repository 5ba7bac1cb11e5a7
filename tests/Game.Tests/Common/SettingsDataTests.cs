/*
 * Checks the stored settings: their defaults, their keys and how flags are kept as numbers. Tests
 * set values through SettingsData or Preferences2 and look at the raw entries in Prefs, or the
 * other way round.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class SettingsDataTests
{
    [Fact]
    public void NewInstallReadsDefaultsAndWritesNothing()
    {
        using var game = new GameHost();
        Assert.Equal(0, SettingsData.BestScore);
        Assert.Equal(1, SettingsData.SwitchNotification);
        Assert.Equal(1, SettingsData.SwitchScreenshake);
        Assert.Equal(0.75f, SettingsData.MusicVolume);
        Assert.Equal(0.75f, SettingsData.SFXVolume);
        // Reading a default must not store it; a key appears only after a value is set.
        Assert.All(new[] { "BestScore", "SwitchNotification", "SwitchScreenshake", "MusicVolume", "SFXVolume" },
            key => Assert.False(Prefs.HasKey(key)));
    }

    [Fact]
    public void WrittenValuesReadBackUnchangedUnderTheirKeys()
    {
        using var game = new GameHost();
        SettingsData.SwitchNotification = 0;
        SettingsData.SwitchScreenshake = 0;
        SettingsData.MusicVolume = 0.2f;
        // A volume above 1 is stored and read back as given, without being clamped.
        SettingsData.SFXVolume = 1.5f;
        SettingsData.BestScore = 42;

        Assert.Equal((0, 0, 0.2f, 1.5f, 42), (SettingsData.SwitchNotification, SettingsData.SwitchScreenshake,
            SettingsData.MusicVolume, SettingsData.SFXVolume, SettingsData.BestScore));
        // A default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Prefs.GetInt("SwitchNotification", -1));
        Assert.Equal(0.2f, Prefs.GetFloat("MusicVolume"));
    }

    /// <summary>
    /// Only a stored 1 reads as true; 0, 2 and a missing key, the null row, read as false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void BoolsAreStoredAsOneAndZero(int? stored, bool expected)
    {
        using var game = new GameHost();
        if (stored is not null) Prefs.SetInt("flag", stored.Value);
        Assert.Equal(expected, Preferences2.GetBool("flag"));

        // Writes the opposite of what was read, so each row also replaces its starting entry: the
        // stored 2, read as false, becomes 1.
        Preferences2.SetBool("flag", !expected);
        Assert.Equal(expected ? 0 : 1, Prefs.GetInt("flag", -1));
    }
}
