using Quenzel.Engine;

/// <summary>The lobby's paged level picker.</summary>
public class ViewStageList : Component
{
    public void show() => Node.SetActive(true);

    public void hide() => Node.SetActive(false);
}
