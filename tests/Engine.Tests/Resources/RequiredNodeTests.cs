/*
 * Checks that FindRequired and GetRequiredComponent return what Find and GetComponent return, and
 * that a miss throws an InvalidOperationException whose message says where to look. Each test
 * makes a ContentRoot, starts a host on it and calls Copy, which loads a scene and places a copy
 * of a template under its canvas. The expected messages are compared in full, so a change of
 * wording, node names or file paths must be made here too.
 */
namespace Quenzel.Engine.Tests.ResourceLoading;

/// <summary>The lookups of what a template or scene must hold: a missing part names the file and the path.</summary>
public sealed class RequiredNodeTests
{
    /// <summary>
    /// Only the root and "title" have a component; "inner/list" has none, which the missing
    /// component test relies on.
    /// </summary>
    private const string Template = """
        {"name": "ViewList", "components": [{"type": "Label"}], "children": [
          {"name": "inner", "children": [
            {"name": "list", "children": [{"name": "row", "children": [{"name": "title", "components": [{"type": "Label"}]}]}]}
          ]}
        ]}
        """;

    private const string Scene = """
        {"nodes": [{"name": "Canvas", "children": [{"name": "main_view"}]}]}
        """;

    /// <summary>
    /// Needs a running host on the same content root, because Scenes and Resources work on the
    /// current engine.
    /// </summary>
    private static Node Copy(ContentRoot content)
    {
        // The files must be written before the first load, since an engine builds its resource
        // index once. The load path below leaves out "Features/Resources/" and the extension.
        content.Write("Features/Resources/Common/Prefab/ViewList.json", Template);
        content.Write("Games/Quenzel/Scenes/Stage.json", Scene);
        Scenes.Load("Games/Quenzel/Scenes/Stage");
        // The zero-length frame lies between the load and the first read of ActiveScene, so a
        // scene that is swapped in at a frame is in place by then.
        EngineRuntime.Current.Frame(0);
        var canvas = Scenes.ActiveScene.RootNodes.Single();
        return Node.Instantiate(Resources.Load<Node>("Common/Prefab/ViewList")!, canvas);
    }

    [Fact]
    public void A_present_node_and_component_are_what_find_and_get_component_give()
    {
        using var content = new ContentRoot();
        using var host = content.Host();
        var view = Copy(content);

        var row = view.FindRequired("inner/list/row");
        Assert.Same(view.Find("inner/list/row"), row);
        Assert.Same(row.Find("title")!.GetComponent<Label>(), row.FindRequired("title").GetRequiredComponent<Label>());
        Assert.Equal("Common/Prefab/ViewList", view.TemplatePath);
    }

    /// <summary>
    /// The cases miss at the last step, at a middle step, and with a name that exists only deeper
    /// in the tree. The message quotes the whole path asked for, not the step that failed.
    /// </summary>
    [Theory]
    [InlineData("inner/list/header")]
    [InlineData("inner/grid/row")]
    [InlineData("row")]
    public void A_missing_node_of_a_template_names_the_template_the_path_and_where_it_was_looked_for(string path)
    {
        using var content = new ContentRoot();
        using var host = content.Host();
        var view = Copy(content);

        var error = Assert.Throws<InvalidOperationException>(() => view.FindRequired(path));
        Assert.Equal($"Template \"Common/Prefab/ViewList\" has no node \"{path}\" under \"Canvas/ViewList(Clone)\".", error.Message);
    }

    [Fact]
    public void A_copy_of_a_part_placed_in_the_view_is_named_by_the_view_s_template()
    {
        using var content = new ContentRoot();
        using var host = content.Host();
        var view = Copy(content);
        var list = view.FindRequired("inner/list");
        // The source here is a node of the live view, not a loaded template, yet the error must
        // still lead to the view's template file.
        var second = Node.Instantiate(list.FindRequired("row"), list);

        var error = Assert.Throws<InvalidOperationException>(() => second.FindRequired("Amount/Text"));
        Assert.Equal("Template \"Common/Prefab/ViewList\" has no node \"Amount/Text\" under \"Canvas/ViewList(Clone)/inner/list/row(Clone)\".",
            error.Message);
    }

    [Fact]
    public void A_missing_component_names_the_template_the_node_and_the_type()
    {
        using var content = new ContentRoot();
        using var host = content.Host();
        var view = Copy(content);

        // The node itself exists, so FindRequired passes and the throw comes from
        // GetRequiredComponent. Both throw the same type, and only the message tells them apart.
        var error = Assert.Throws<InvalidOperationException>(() => view.FindRequired("inner/list").GetRequiredComponent<Image>());
        Assert.Equal("Template \"Common/Prefab/ViewList\": the node \"Canvas/ViewList(Clone)/inner/list\" has no Image.", error.Message);
    }

    [Fact]
    public void A_missing_node_of_a_scene_names_the_scene()
    {
        using var content = new ContentRoot();
        using var host = content.Host();
        // Called for the scene it loads; the view it returns is not needed. The canvas comes from
        // no template, so the message falls back to the scene's path.
        Copy(content);
        var canvas = Scenes.ActiveScene.RootNodes.Single();

        Assert.Same(canvas.Find("main_view"), canvas.FindRequired("main_view"));
        var error = Assert.Throws<InvalidOperationException>(() => canvas.FindRequired("main_view/finger"));
        Assert.Equal("Scene \"Games/Quenzel/Scenes/Stage\" has no node \"main_view/finger\" under \"Canvas\".", error.Message);
    }
}
