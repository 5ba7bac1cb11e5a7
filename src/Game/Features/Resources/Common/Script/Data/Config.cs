/// <summary>The item table: definitions by id.</summary>
public class Config
{
    public Dictionary<int, ItemConfig> Item { get; set; } = [];
}
