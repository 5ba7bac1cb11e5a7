using Newtonsoft.Json;

/// <summary>An owned item: which definition and how many.</summary>
public class Item
{
    public int Id { get; set; }
    public int Uid { get; set; }
    public int ItemId { get; set; }
    public int Amount { get; set; }

    /// <summary>The definition from the item table; written with the record, never read back from it.</summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public ItemConfig Config => ConfigManager.Instance.Config.Item[ItemId];
}
