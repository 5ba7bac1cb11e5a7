public class View7DaysLogin : ViewBase
{
    public static string path = "7DaysLogin/Prefab/View7DaysLogin";
}
