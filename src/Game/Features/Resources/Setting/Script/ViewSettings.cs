public class ViewSettings : ViewBase
{
    public static string path = "Setting/Prefab/ViewSettings";
}
