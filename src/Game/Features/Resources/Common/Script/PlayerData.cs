using Quenzel.Engine;

/// <summary>
/// The player's economy in the preferences store: energy with its timed recovery, coins, jewels and owned items.
/// Every change of energy, coins or jewels raises <see cref="OnDataChanged"/> on the main thread.
/// </summary>
public partial class PlayerData : Singleton<PlayerData>
{
    public const string PowerKey = "power_val";
    public const string CoinKey = "coin_val";
    public const string JewelKey = "jewel_val";

    /// <summary>Raised after energy, coins or jewels change, and on every recovery step.</summary>
    public event Action? OnDataChanged;

    public int getCoin() => Prefs.GetInt(CoinKey, 10);

    public void addCoin(int value)
    {
        Prefs.SetInt(CoinKey, Math.Max(0, DamagedPrefs.Add(CoinKey, getCoin(), value)));
        RaiseDataChanged();
    }

    public int getJewel() => Prefs.GetInt(JewelKey, 0);

    public void addJewel(int value)
    {
        Prefs.SetInt(JewelKey, Math.Max(0, DamagedPrefs.Add(JewelKey, getJewel(), value)));
        RaiseDataChanged();
    }

    private void RaiseDataChanged() => OnDataChanged?.Invoke();
}
