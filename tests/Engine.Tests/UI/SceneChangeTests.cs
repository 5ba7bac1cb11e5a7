using System.Numerics;
using System.Runtime.CompilerServices;
using Quenzel.Engine.Tests.ResourceLoading;

namespace Quenzel.Engine.Tests.UI;

/// <summary>What the UI holds of a scene once the scene has gone.</summary>
public sealed class SceneChangeTests
{
    private const string Next = "Scenes/Next";

    /// <summary>Builds a surface with a button and a text field in the active scene and leaves the UI holding one of them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LeaveHeld(HeadlessHost host, string held, List<string> clicks)
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(720, 1280);
        var button = UiScene.Box("button", root, new Vector2(300, 100), new Vector2(0, 300));
        button.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("button"));
        var field = UiScene.Box("field", root, new Vector2(300, 60), new Vector2(0, -300));
        field.AddComponent<InputField>().TextComponent = new Node("text", field) { SizeDelta = new Vector2(280, 50) }.AddComponent<Label>();
        host.Step();
        switch (held)
        {
            case "last hit":
                host.Click(button);
                break;
            case "press":
                host.Input.PressPointer(HeadlessHost.ScreenPointOf(button));
                host.Step();
                break;
            case "focus":
                host.Click(field);
                Assert.True(field.GetComponent<InputField>()!.IsFocused);
                break;
        }
        return new WeakReference(root);
    }

    [Theory]
    [InlineData("last hit")]
    [InlineData("press")]
    [InlineData("focus")]
    public void A_scene_that_went_is_not_kept_by_the_last_hit_a_held_press_or_the_focus(string held)
    {
        using var content = new ContentRoot();
        content.Write(Next + ".json", """{"nodes": [{"name": "Canvas", "components": [{"type": "Canvas"}]}]}""");
        using var host = content.Host();
        var unloaded = new List<string>();
        host.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Path + (s.IsLoaded ? " loaded" : " unloaded"));
        var clicks = new List<string>();
        var old = LeaveHeld(host, held, clicks);

        Scenes.Load(Next);
        // The frame after the load lets go of the old scene's components in its update list.
        host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(old.IsAlive);
        Assert.Equal(["Untitled unloaded"], unloaded);
        Assert.Null(host.Runtime.Ui.Focused);
        // A press held over the change ended with its scene: the release clicks nothing.
        host.Input.ReleasePointer();
        host.Step();
        Assert.Equal(held == "last hit" ? ["button"] : [], clicks);
    }
}
