using Quenzel.Engine;

namespace Quenzel.Desktop.Demo;

/// <summary>Counts the quits the demo scene has seen, so a closed window shows in the preferences.</summary>
public sealed class DemoQuitCounter : Component
{
    public override void OnApplicationQuit() => Prefs.SetInt(DemoScene.QuitsKey, Prefs.GetInt(DemoScene.QuitsKey) + 1);
}
