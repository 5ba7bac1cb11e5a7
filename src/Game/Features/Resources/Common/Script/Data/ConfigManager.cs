/*
 * Builds the item table in code, three crystals under ids 11 to 13, when Instance is first read,
 * and keeps it for later reads.
 */
using Quenzel.Engine;

/// <summary>Holds the game's fixed item table.</summary>
public class ConfigManager
{
    private static ConfigManager? _instance;

    /// <summary>
    /// Clearing the field makes the next read of Instance build a new table.
    /// </summary>
    static ConfigManager() => StaticReset.Register(() => _instance = null);

    private ConfigManager()
    {
        var config = new Config();
        config.Item.Add(11, Crystal(11, "Red Crystal"));
        config.Item.Add(12, Crystal(12, "Blue Crystal"));
        config.Item.Add(13, Crystal(13, "Purple Crystal"));
        Config = config;
    }

    public static ConfigManager Instance => _instance ??= new ConfigManager();

    public Config Config { get; set; }

    private static ItemConfig Crystal(int id, string name) => new()
    {
        Name = name,
        Description = name,
        Type = ItemType.Item,
        CanUserUse = true,
        Rarity = ItemRarity.Epic,
        Id = id,
    };
}
