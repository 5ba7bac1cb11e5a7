public class ViewPowerGet : ViewBase
{
    public static string path = "Common/Prefab/ViewPowerGet";
}
