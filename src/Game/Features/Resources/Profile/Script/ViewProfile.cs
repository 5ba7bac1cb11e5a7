public class ViewProfile : ViewBase
{
    public static string path = "Profile/Prefab/ViewProfile";
}
