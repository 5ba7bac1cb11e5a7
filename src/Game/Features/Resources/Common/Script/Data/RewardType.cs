/// <summary>What a reward grants.</summary>
public enum RewardType
{
    Coin = 0,
    Jewel = 1,
    Item = 2,
}
