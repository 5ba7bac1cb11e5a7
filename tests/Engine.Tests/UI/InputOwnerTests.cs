/*
 * Checks that a node set as input owner keeps pointer and keyboard input away from everything
 * outside its tree, and that hiding it gives the input back. A scene button, a focused text field
 * and a polling component stand outside the overlay as witnesses, and one button stands inside it.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

public class InputOwnerTests
{
    private sealed class PointerReader : Component
    {
        public int Presses { get; private set; }

        public override void Update()
        {
            // Counts updates with a press or typed text, so one update adds at most 1.
            if (Input.GetMouseButtonDown(0) || Input.InputString.Length > 0)
                Presses++;
        }
    }

    [Fact]
    public void While_an_overlay_owns_the_input_only_its_tree_gets_pointer_and_keys()
    {
        using var ui = new UiScene();
        var (sceneButton, _, sceneClicks) = UiScene.ButtonBox("scene", ui.Root, new Vector2(300, 100), new Vector2(0, 300));
        var fieldNode = UiScene.Box("field", ui.Root, new Vector2(300, 60), new Vector2(0, -300));
        var field = fieldNode.AddComponent<InputField>();
        field.TextComponent = new Node("text", fieldNode) { SizeDelta = new Vector2(280, 50) }.AddComponent<Label>();
        var reader = ui.Root.AddComponent<PointerReader>();
        // The overlay lies in front but lets clicks through, so only the ownership keeps them from the scene.
        var overlay = UiScene.Fill("overlay", ui.Root, raycast: false);
        var (overlayButton, _, overlayClicks) = UiScene.ButtonBox("inside", overlay, new Vector2(200, 100), new Vector2(0, 0));
        // Focus comes first, since only a focused field could show that the typed key was held
        // back.
        ui.Host.Click(fieldNode);
        Assert.True(field.IsFocused);
        // The focusing click may already have been counted, so later checks compare with this
        // number and not with zero.
        var presses = reader.Presses;

        ui.Host.Runtime.Ui.InputOwner = overlay;
        ui.Host.Input.Type("x");
        ui.Host.Step();
        ui.Host.Click(sceneButton);
        ui.Host.Click(overlayButton);

        Assert.Empty(sceneClicks);
        Assert.Equal("", field.Text);
        Assert.Equal(presses, reader.Presses);
        Assert.Equal(["inside"], overlayClicks);

        // A hidden owner holds nothing.
        overlay.SetActive(false);
        ui.Host.Click(sceneButton);
        Assert.Equal(["scene"], sceneClicks);
        Assert.True(reader.Presses > presses);
    }
}
