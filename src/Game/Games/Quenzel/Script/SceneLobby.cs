using Quenzel.Engine;

/// <summary>The lobby scene's component: the game's main menu and the first start of the client library.</summary>
public class SceneLobby : Component
{
    /// <summary>The lobby that was set up last.</summary>
    public static SceneLobby? Instance;

    /// <summary>Refreshes the energy, the resource bar and the profile bar.</summary>
    public void renderUI()
    {
    }

    /// <summary>Refreshes the profile bar.</summary>
    public void renderProfileBar()
    {
    }
}
