public class ViewRanking : ViewBase
{
    public static string path = "Leaderboard/Prefab/ViewRanking";
}
