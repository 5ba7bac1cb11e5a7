/// <summary>Reward tables (unused by the game).</summary>
public class RewardSettingConfig
{
    public List<List<RewardItemConfig>> Rewards { get; set; } = [];
}
