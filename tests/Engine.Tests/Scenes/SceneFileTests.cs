/*
 * Checks how TemplateFile and SceneFile turn JSON into nodes, and which faults they report. A
 * template has one root, and its node paths start below that root; a scene has a list of roots,
 * and its paths start with a root's name. Tests parse inline text inside a HeadlessHost and
 * compare the resulting nodes and FixturePanel members, or the file, node path, line and message
 * of the SceneFileException. The Twin classes at the end exist for the test of ambiguous type
 * names.
 */
using System.Numerics;
using Quenzel.Engine.Tests.ResourceLoading;

namespace Quenzel.Engine.Tests.SceneFiles;

public sealed class SceneFileTests
{
    /// <summary>
    /// One template that uses nearly every kind of member. The component refers to "inner" and
    /// "inner/title" before the children that define them, so references can only be settled once
    /// the whole tree has been read.
    /// </summary>
    private const string Panel = """
        {
          // hand-written templates may carry comments
          "name": "View",
          "active": false,
          "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [10, 20], "offsetMax": [-30, -40],
          "scale": [2, 3], "rotation": 45,
          "components": [
            {
              "type": "FixturePanel",
              "Count": 7, "Speed": 1.5, "Title": "Hello", "Flag": true, "Mode": "Busy",
              "Offset": [1, 2], "Spin": [1, 2, 3], "Tint": "#FF000080",
              "Words": ["a", "b"], "Numbers": [4, 5], "Table": {"x": 1},
              "Item": {"Id": "gem", "Count": 2, "Values": [9], "Target": {"node": "inner"}},
              "Inner": {"node": "inner"},
              "Caption": {"node": "inner/title", "component": "Label"},
              "hidden": 11
            }
          ],
          "children": [
            {
              "name": "inner", "pivot": [0, 1], "sizeDelta": [300, 200], "anchoredPosition": [5, 6],
              "children": [ { "name": "title", "components": [ { "type": "Label", "Text": "T", "FontSize": 40, "Alignment": "Left" } ] } ]
            }
          ]
        }
        """;

    [Fact]
    public void Template_sets_rectangles_members_and_references()
    {
        using var host = new HeadlessHost();
        var root = TemplateFile.Parse(Panel, "View.json");

        // Parsing builds the tree without placing it in the active scene.
        Assert.Null(root.Scene);
        Assert.False(root.ActiveSelf);
        Assert.Equal(new Vector2(10, 20), root.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), root.OffsetMax);
        // The file gives two numbers for the scale, and the third component reads as 0.
        Assert.Equal(new Vector3(2, 3, 0), root.LocalScale);
        Assert.Equal(45f, root.Rotation);
        var inner = root.Find("inner")!;
        Assert.Equal(new Vector2(0, 1), inner.Pivot);
        Assert.Equal(new Vector2(300, 200), inner.SizeDelta);
        Assert.Equal(new Vector2(5, 6), inner.AnchoredPosition);

        var p = root.GetComponent<FixturePanel>()!;
        Assert.Equal((7, 1.5f, "Hello", true, FixtureMode.Busy), (p.Count, p.Speed, p.Title, p.Flag, p.Mode));
        Assert.Equal(new Vector2(1, 2), p.Offset);
        Assert.Equal(new Vector3(1, 2, 3), p.Spin);
        // Two hex digits per channel with alpha last: FF, 00, 00, 80 become 255, 0, 0, 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.Tint);
        Assert.Equal(["a", "b"], p.Words);
        Assert.Equal([4, 5], p.Numbers);
        Assert.Equal(1, p.Table["x"]);
        Assert.Equal(("gem", 2, 9), (p.Item!.Id, p.Item.Count, p.Item.Values.Single()));
        // Same, not Equal: the reference inside the nested item must be the very node in this
        // tree, not a copy of it.
        Assert.Same(inner, p.Item.Target);
        Assert.Same(inner, p.Inner);
        // A reference with a "component" key gives the component on that node instead of the node.
        Assert.Same(inner.Find("title")!.GetComponent<Label>(), p.Caption);
        // The file sets the private field "hidden"; this property only exposes it to the test.
        Assert.Equal(11, p.Hidden);
        var label = p.Caption!;
        Assert.Equal(("T", 40f, TextAlign.Left), (label.Text, label.FontSize, label.Alignment));
    }

    [Fact]
    public void Reading_a_template_runs_no_life_cycle_callbacks()
    {
        using var host = new HeadlessHost();
        // The list is static and may hold calls from earlier tests, so it must be emptied before
        // the parse.
        FixturePanel.Calls.Clear();
        var root = TemplateFile.Parse("""{"name": "a", "components": [{"type": "FixturePanel"}]}""");
        // A frame has to run, since callbacks might otherwise merely be waiting for the next step.
        host.Step();
        Assert.Empty(FixturePanel.Calls);
        // The JSON does not switch the node off; it counts as inactive because it belongs to no
        // scene.
        Assert.False(root.ActiveInHierarchy);
    }

    [Fact]
    public void Scene_paths_start_with_a_root_name_and_may_point_forward()
    {
        using var host = new HeadlessHost();
        // "Logic" comes first but points into "Canvas", so references across roots must wait until
        // all roots are built. "Caption" has no "component" key here: the member's type, Label,
        // decides which component is taken from the node.
        var roots = SceneFile.Parse("""
            {"nodes": [
              {"name": "Logic", "components": [{"type": "FixturePanel", "Inner": {"node": "Canvas/panel"}, "Caption": {"node": "Canvas/panel"}}]},
              {"name": "Canvas", "children": [{"name": "panel", "components": [{"type": "Label"}]}]}
            ]}
            """, "Scene.json");
        // The roots come back in file order, which the indexes below rely on.
        Assert.Equal(["Logic", "Canvas"], roots.Select(r => r.Name));
        var p = roots[0].GetComponent<FixturePanel>()!;
        Assert.Same(roots[1].Find("panel"), p.Inner);
        Assert.Same(roots[1].Find("panel")!.GetComponent<Label>(), p.Caption);
    }

    /// <summary>
    /// Each row gives the JSON, the path of the node at fault and a part of the message. The path
    /// leaves out the template's root when the fault lies below it: a fault in child "b" of "a" is
    /// reported as "b". The last two rows expect an empty path, because one text is rejected as
    /// JSON before any node is built and the other has a root without a name.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "a", "colour": 1}""", "a", "unknown node key \"colour\"")]
    [InlineData("""{"name": "a", "children": [{"name": "b", "components": [{"type": "NoSuchWidget"}]}]}""", "b", "unknown component type \"NoSuchWidget\"")]
    [InlineData("""{"name": "a", "children": [{"name": "b", "components": [{"type": "Label", "Txt": "x"}]}]}""", "b", "Label has no saved field \"Txt\"")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Count": 1.5}]}""", "a", "Int32 needs a whole number")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Count": "3"}]}""", "a", "expected a number")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Mode": "Sleeping"}]}""", "a", "\"Sleeping\" is not a FixtureMode")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Tint": "red"}]}""", "a", "is not a colour")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Inner": {"node": "nowhere"}}]}""", "a", "no node \"nowhere\" in this file")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Caption": {"node": ""}}]}""", "a", "has no Label")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Callback": 1}]}""", "a", "no saved field \"Callback\"")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "notSaved": 1}]}""", "a", "no saved field \"notSaved\"")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "RunTime": 1}]}""", "a", "no saved field \"RunTime\"")]
    [InlineData("""{"name": "a", "components": [{"type": "FixturePanel", "Icon": {"sprite": "Common/none"}}]}""", "a", "no sprite at resource path \"Common/none\"")]
    [InlineData("""{"name": "a", "components": [{"type": "FixtureSeries", "Scores": [1, 2]}]}""", "a", "Scores: values of type IReadOnlyList<Int32> cannot be written in a file; declare the member as List<Int32>")]
    [InlineData("""{"name": "a", "components": [{"type": "FixtureSeries", "Weights": {"x": 1}}]}""", "a", "Weights: values of type IReadOnlyDictionary<String, Single> cannot be written in a file; declare the member as Dictionary<String, Single>")]
    [InlineData("""{"name": "a", "components": [{"type": "FixtureSeries", "Points": [[1, 2]]}]}""", "a", "Points: values of type IEnumerable<Vector2> cannot be written in a file; declare the member as List<Vector2>")]
    [InlineData("""{"name": "a", "active": "yes"}""", "a", "\"active\" must be true or false")]
    [InlineData("""{"name": "a", "name": "b"}""", "", "not valid JSON")]
    [InlineData("""{"children": []}""", "", "needs a \"name\"")]
    public void Faults_name_the_file_and_the_node(string json, string nodePath, string detail)
    {
        using var host = new HeadlessHost();
        // Assert.Throws accepts this exact exception type only, so a JSON or conversion exception
        // that leaked out of the parser would fail the test.
        var e = Assert.Throws<SceneFileException>(() => TemplateFile.Parse(json, "Bad.json"));
        Assert.Equal("Bad.json", e.File);
        Assert.Equal(nodePath, e.NodePath);
        Assert.Contains(detail, e.Message);
        // The message must open with the file name, so that a log line alone tells which file to
        // mend.
        Assert.StartsWith("Bad.json", e.Message);
    }

    [Fact]
    public void Fault_messages_give_the_line()
    {
        using var host = new HeadlessHost();
        // The two \n escapes put "components" on the third line, where the unknown type stands.
        // Changing the line breaks changes the expected number.
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse("{\"nodes\": [\n{\"name\": \"a\",\n \"components\": [{\"type\": \"Nope\"}]}]}", "L.json"));
        Assert.Equal(3, e.Line);
        Assert.Equal("L.json: node \"a\" (line 3): unknown component type \"Nope\"", e.Message);
    }

    [Fact]
    public void A_short_name_shared_by_two_classes_is_ambiguous()
    {
        using var host = new HeadlessHost();
        // Both TwinA.Twin and TwinB.Twin answer to the short name, and the parser must refuse
        // rather than pick one.
        var e = Assert.Throws<SceneFileException>(() => TemplateFile.Parse("""{"name": "a", "components": [{"type": "Twin"}]}"""));
        Assert.Contains("ambiguous", e.Message);
        // The full name settles it. The nested class is written with a dot after TwinA, not with
        // the plus sign that reflection uses.
        var ok = TemplateFile.Parse("""{"name": "a", "components": [{"type": "Quenzel.Engine.Tests.SceneFiles.TwinA.Twin"}]}""");
        Assert.Single(ok.Components);
    }

    [Fact]
    public void Asset_references_load_resources()
    {
        // Declared before the host, so it is disposed after it: the folder is deleted only once
        // the host has let go of the files.
        using var content = new ContentRoot();
        // The resource path is what follows "Resources/", without the extension: this file is
        // loaded as "Common/Img/coin".
        content.Write("Features/Resources/Common/Img/coin.png", ContentRoot.Png(8, 4));
        content.Write("Features/Resources/Common/Sounds/b_miss.wav", ContentRoot.Wav(8000, 0.5));
        content.Write("Features/Resources/Common/Prefab/Item.json", """{"name": "Item"}""");
        using var host = content.Host();
        var root = TemplateFile.Parse("""
            {"name": "a", "components": [{"type": "FixturePanel",
              "Icon": {"sprite": "Common/Img/coin"}, "Sound": {"clip": "Common/Sounds/b_miss"}, "Template": {"template": "Common/Prefab/Item"}}]}
            """);
        var p = root.GetComponent<FixturePanel>()!;
        // The name is the last part of the path, and 8 by 4 is the size written into the PNG
        // header above.
        Assert.Equal(("coin", 8, 4), (p.Icon!.Name, p.Icon.Texture.Width, p.Icon.Texture.Height));
        Assert.Equal("b_miss", p.Sound!.Name);
        // Loading the same path again must give the same node, so a template reference shares the
        // loaded template and does not clone it.
        Assert.Same(Resources.Load<Node>("Common/Prefab/Item"), p.Template);
    }
}

/// <summary>
/// The outer classes only keep the two Twin components apart, since one namespace cannot hold two
/// classes of the same name. Renaming either Twin would end the ambiguity the test needs.
/// </summary>
public static class TwinA
{
    public sealed class Twin : Component;
}

public static class TwinB
{
    public sealed class Twin : Component;
}
