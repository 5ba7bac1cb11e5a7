/*
 * Checks that Node.Instantiate turns a parsed template, a live node or a component into an
 * independent copy. The first class clones the View template and compares values, references,
 * listeners and callback order between source and copy. The second runs the same path from
 * template to copy for each engine component found by reflection. FixturePanel.Calls is a static
 * log shared between tests, so a test that reads it clears it first and depends on the assembly
 * running its tests one at a time.
 */
using Quenzel.Engine.Tests.SceneFiles;

namespace Quenzel.Engine.Tests.Cloning;

public sealed class CloneTests
{
    /// <summary>
    /// Node references such as "inner/title" are paths from the template's root. The panels sit on
    /// the root, on "inner" and on the inactive "off", so an active copy sets up two of the three.
    /// </summary>
    private const string View = """
        {"name": "View", "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [5, 6], "offsetMax": [-7, -8], "rotation": 10,
         "components": [{"type": "FixturePanel", "Count": 3, "Words": ["a"], "Numbers": [1, 2], "Table": {"k": 1},
                         "Item": {"Id": "i", "Values": [1], "Target": {"node": "inner"}},
                         "Inner": {"node": "inner"}, "Caption": {"node": "inner/title"}}],
         "children": [
           {"name": "inner", "components": [{"type": "FixturePanel"}, {"type": "Button"}],
            "children": [{"name": "title", "components": [{"type": "Label", "Text": "Hi"}]}]},
           {"name": "off", "active": false, "components": [{"type": "FixturePanel"}]}
         ]}
        """;

    [Fact]
    public void A_copy_gets_values_deep_copies_and_references_to_its_own_nodes()
    {
        using var host = new HeadlessHost();
        var template = TemplateFile.Parse(View);
        var src = template.GetComponent<FixturePanel>()!;
        // Only the saved private value may reach the copy: Hidden arrives as 5, while Unsaved and
        // RunTime stay 0 although the source holds 9 and 4.
        src.SetPrivate(saved: 5, unsaved: 9);
        src.RunTime = 4;
        var outside = new Node("outside");
        // Replaces the reference to "inner" with a node outside the template. References within
        // the copied tree are redirected to the copy's own nodes, but this one has no counterpart
        // there and must keep pointing at the same object.
        src.Item!.Target = outside;

        var copy = Node.Instantiate(template);
        var p = copy.GetComponent<FixturePanel>()!;

        Assert.Equal("View(Clone)", copy.Name);
        Assert.Equal("View", template.Name);
        Assert.Equal((3, 5, 0, 0), (p.Count, p.Hidden, p.Unsaved, p.RunTime));
        Assert.Equal((template.OffsetMin, template.OffsetMax, 10f), (copy.OffsetMin, copy.OffsetMax, copy.Rotation));
        Assert.Equal(["a"], p.Words);
        Assert.NotSame(src.Words, p.Words);
        Assert.NotSame(src.Numbers, p.Numbers);
        Assert.NotSame(src.Table, p.Table);
        Assert.NotSame(src.Item, p.Item);
        Assert.NotSame(src.Item.Values, p.Item!.Values);
        Assert.Same(copy.Find("inner"), p.Inner);
        Assert.Same(copy.Find("inner/title")!.GetComponent<Label>(), p.Caption);
        Assert.Same(outside, p.Item.Target);
        Assert.Equal("Hi", p.Caption!.Text);

        // Changing the copy's lists and then reading the source's shows that neither the outer
        // list nor the nested one is shared.
        p.Words.Add("b");
        p.Item.Values.Add(2);
        Assert.Equal(["a"], src.Words);
        Assert.Equal([1], src.Item.Values);
    }

    [Fact]
    public void Click_listeners_added_at_run_time_are_not_copied()
    {
        using var host = new HeadlessHost();
        var template = TemplateFile.Parse(View);
        var clicks = 0;
        template.Find("inner")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        var copy = Node.Instantiate(template);
        var button = copy.Find("inner")!.GetComponent<Button>()!;
        button.OnClick.Invoke();

        Assert.Equal(0, clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.NotSame(template.Find("inner")!.GetComponent<Button>()!.OnClick, button.OnClick);
    }

    [Fact]
    public void Activation_sets_up_and_enables_the_active_components_in_tree_order()
    {
        using var host = new HeadlessHost();
        var template = TemplateFile.Parse(View);
        // Cleared after parsing, so the log holds only what instantiation causes.
        FixturePanel.Calls.Clear();

        var copy = Node.Instantiate(template);

        // Each node is set up and enabled before its child is, and the inactive "off" adds
        // nothing.
        Assert.Equal(["View(Clone).setup", "View(Clone).enable", "inner.setup", "inner.enable"], FixturePanel.Calls);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.Find("off")!.ActiveSelf);
        Assert.Contains(copy, Scenes.ActiveScene.RootNodes);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void With_a_parent_the_copy_keeps_its_local_rectangle()
    {
        using var host = new HeadlessHost();
        var parent = new Node("Canvas");
        parent.AddComponent<Canvas>();
        var hiddenParent = new Node("hidden");
        hiddenParent.SetActive(false);
        var template = TemplateFile.Parse(View);
        FixturePanel.Calls.Clear();

        var a = Node.Instantiate(template, parent);
        var b = Node.Instantiate(template, hiddenParent);

        Assert.Same(parent, a.Parent);
        Assert.Equal((new System.Numerics.Vector2(5, 6), new System.Numerics.Vector2(-7, -8)), (a.OffsetMin, a.OffsetMax));
        Assert.Same(hiddenParent, b.Parent);
        Assert.False(b.ActiveInHierarchy);
        // The copy under the active canvas logs set-up and enable for two panels, 2 × 2 = 4; the
        // one under the hidden parent logs none.
        Assert.Equal(4, FixturePanel.Calls.Count);
    }

    [Fact]
    public void A_live_node_can_be_copied_and_a_component_copy_returns_its_match()
    {
        using var host = new HeadlessHost();
        var live = Node.Instantiate(TemplateFile.Parse(View));
        var label = live.Find("inner/title")!.GetComponent<Label>()!;
        label.Text = "changed";

        // Cloning a component copies the node it sits on and returns the matching component of
        // that copy, so the new node is named after "title".
        var copiedLabel = Node.Instantiate(label);

        Assert.Equal("changed", copiedLabel.Text);
        Assert.Equal("title(Clone)", copiedLabel.Node.Name);
        Assert.NotSame(label, copiedLabel);
        Assert.Throws<ArgumentNullException>(() => Node.Instantiate((Node)null!));
    }
}

public sealed class EngineComponentCloneTests
{
    /// <summary>
    /// Collects the public, concrete component types with a parameterless constructor, so a new
    /// engine component joins the theory without an edit here. Ordinal sorting keeps the case order
    /// independent of reflection order and culture.
    /// </summary>
    public static TheoryData<string> EngineComponents()
    {
        var data = new TheoryData<string>();
        foreach (var t in typeof(Component).Assembly.GetTypes()
                     .Where(t => t.IsPublic && !t.IsAbstract && t.IsSubclassOf(typeof(Component)) && t.GetConstructor(Type.EmptyTypes) is not null)
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
            data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EngineComponents))]
    public void Every_engine_component_reads_from_a_template_and_copies_without_errors(string type)
    {
        using var host = new HeadlessHost();
        // With the $$ prefix, single braces are JSON text and only the doubled ones insert the
        // type name.
        var template = TemplateFile.Parse($$"""{"name": "n", "components": [{"type": "{{type}}"}], "children": [{"name": "c"}]}""");
        var copy = Node.Instantiate(template, new Node("parent"));
        // Runs a frame so that errors logged after activation, not just during cloning, also fail
        // the case.
        host.Step();
        Assert.NotNull(copy.GetComponent(ComponentTypes.Find(type)));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
