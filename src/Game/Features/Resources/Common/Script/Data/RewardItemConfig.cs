/// <summary>One reward entry (unused by the game).</summary>
public class RewardItemConfig
{
    public RewardType RewardType { get; set; }
    public int TypeId { get; set; }
    public int Amount { get; set; }
    public int Chance { get; set; }
}
