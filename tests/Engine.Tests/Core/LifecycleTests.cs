/*
 * Pins down when the engine calls a component's callbacks, and how destruction, routines,
 * messages, type searches and quitting treat nodes and their children. Most tests attach a Probe,
 * whose overrides append "tag.event" to one static list, then step the headless host and compare
 * the list with the exact expected order. Because that list outlives a test, it is cleared before
 * the part being measured, and the assembly must not run its tests in parallel.
 */
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static readonly List<string> Calls = [];
        public string Tag = "";

        public override void SetUp() => Calls.Add(Tag + ".setup");
        public override void OnEnable() => Calls.Add(Tag + ".enable");
        public override void Start() => Calls.Add(Tag + ".start");
        public override void Update() => Calls.Add(Tag + ".update");
        public override void OnDisable() => Calls.Add(Tag + ".disable");
        public override void OnDestroy() => Calls.Add(Tag + ".destroy");
    }

    /// <summary>
    /// Puts the node back in the state it was found in, so a probe on an active node records set-up
    /// and enable before this returns, and one on an inactive node records nothing yet. Switching
    /// an active node off and on also reaches components already on it, which matters when adding a
    /// second probe.
    /// </summary>
    private static Probe AddProbe(Node node, string tag)
    {
        // Tag must be set before set-up runs, so add to an inactive node first.
        var wasActive = node.ActiveSelf;
        node.SetActive(false);
        var p = node.AddComponent<Probe>();
        p.Tag = tag;
        node.SetActive(wasActive);
        return p;
    }

    [Fact]
    public void Callbacks_run_in_order_and_set_up_only_once()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var node = new Node("a");
        AddProbe(node, "a");
        Assert.Equal(["a.setup", "a.enable"], Probe.Calls);

        host.Step();
        Assert.Equal(["a.setup", "a.enable", "a.start", "a.update"], Probe.Calls);

        Probe.Calls.Clear();
        node.SetActive(false);
        // Repeating a state must cause no callback. The list after the frame also shows that
        // set-up and start belong to the first activation only, while enable runs on each one.
        node.SetActive(false);
        node.SetActive(true);
        node.SetActive(true);
        host.Step();
        Assert.Equal(["a.disable", "a.enable", "a.update"], Probe.Calls);
    }

    [Fact]
    public void Inactive_parent_keeps_children_from_setting_up_until_activated()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var parent = new Node("p");
        parent.SetActive(false);
        var child = new Node("c", parent);
        var probe = child.AddComponent<Probe>();
        // The tag can be set directly here because the inactive parent holds back set-up, even
        // though the child itself is active.
        probe.Tag = "c";
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.setup", "c.enable"], Probe.Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_is_deferred_to_frame_end_and_disables_then_destroys_the_subtree()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var root = new Node("r");
        var child = new Node("c", root);
        AddProbe(root, "r");
        AddProbe(child, "c");
        host.Step();
        Probe.Calls.Clear();

        EngineObject.Destroy(root);
        // Destroy only marks the object: it still exists, and the log stays empty until the frame
        // ends.
        Assert.True(root.Exists());
        Assert.Empty(Probe.Calls);

        host.Step();
        Assert.False(root.Exists());
        Assert.False(child.Exists());
        // Both nodes get one last update in the frame that removes them. Then the whole subtree is
        // disabled before any of it is destroyed, parent first each time.
        Assert.Equal(["r.update", "c.update", "r.disable", "c.disable", "r.destroy", "c.destroy"], Probe.Calls);
        Assert.DoesNotContain(root, Scenes.ActiveScene.RootNodes);
    }

    [Fact]
    public void Absent_objects_are_null_or_destroyed()
    {
        using var host = new HeadlessHost();
        Node? none = null;
        var node = new Node("n");
        var comp = node.AddComponent<Probe>();
        // Exists can be called on a null reference and answers false instead of throwing.
        Assert.False(none.Exists());
        Assert.True(comp.Exists());
        // Destroying a component leaves its node alive, unlike destroying a node, which takes its
        // components and children along.
        EngineObject.Destroy(comp);
        host.Step();
        Assert.False(comp.Exists());
        Assert.True(node.Exists());
        Assert.Null(node.GetComponent<Probe>());
    }

    [Fact]
    public void Routines_wait_frames_and_game_seconds_and_stop_with_their_owner()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var probe = node.AddComponent<Probe>();
        var marks = new List<string>();
        // The routine runs at once up to its first yield, so "begin" is recorded before any frame.
        probe.StartRoutine(Body());

        System.Collections.IEnumerator Body()
        {
            marks.Add("begin");
            yield return null;
            marks.Add("next frame");
            yield return new WaitSeconds(1f);
            marks.Add("after 1s");
            yield return new WaitSeconds(5f);
            marks.Add("never");
        }

        Assert.Equal(["begin"], marks);
        host.Step();
        Assert.Equal(["begin", "next frame"], marks);
        // 0.9 s falls short of the one-second wait; the next 0.2 s brings the total to 1.1 s and
        // passes it.
        host.RunSeconds(0.9);
        Assert.Equal(2, marks.Count);
        host.RunSeconds(0.2);
        Assert.Equal("after 1s", marks[^1]);
        // Disabling the owner ends the routine for good. The 6 s that follow would cover the
        // remaining 5 s wait if re-enabling resumed it.
        node.SetActive(false);
        node.SetActive(true);
        host.RunSeconds(6);
        Assert.DoesNotContain("never", marks);
    }

    [Fact]
    public void Messages_reach_the_node_and_its_active_descendants()
    {
        using var host = new HeadlessHost();
        var root = new Node("r");
        var a = new Node("a", root).AddComponent<Receiver>();
        var hidden = new Node("h", root);
        var b = new Node("b", hidden).AddComponent<Receiver>();
        hidden.SetActive(false);
        root.BroadcastMessage("Ping");
        // A name no component implements must be ignored without an exception.
        root.BroadcastMessage("NoSuchMethod");
        Assert.Equal(1, a.Pings);
        Assert.Equal(0, b.Pings);
    }

    private sealed class Receiver : Component
    {
        public int Pings;

        /// <summary>
        /// Reached only through its name in BroadcastMessage, so renaming it breaks the test
        /// without a compile error.
        /// </summary>
        private void Ping() => Pings++;
    }

    [Fact]
    public void Find_by_type_sees_active_objects_of_the_scene_and_kept_objects_in_order()
    {
        using var host = new HeadlessHost();
        var kept = new Node("kept");
        var keptProbe = kept.AddComponent<Probe>();
        kept.KeepAcrossScenes();
        var inScene = new Node("scene").AddComponent<Probe>();
        var inactive = new Node("off");
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);

        // The kept node was created first, yet scene objects come first in both searches, and the
        // probe on the inactive node is left out.
        Assert.Same(inScene, Scenes.FindFirstOfType<Probe>());
        Assert.Equal([inScene, keptProbe], Scenes.FindAllOfType<Probe>());
    }

    [Fact]
    public void Quit_destroys_scene_objects_before_kept_objects()
    {
        var host = new HeadlessHost();
        Probe.Calls.Clear();
        var kept = new Node("k");
        AddProbe(kept, "kept");
        kept.KeepAcrossScenes();
        AddProbe(new Node("s"), "scene");
        // Drops the set-up and enable entries, leaving only what Quit causes. The kept node is the
        // older one, so creation order alone would give the opposite result.
        Probe.Calls.Clear();
        host.Runtime.Quit();
        Assert.Equal(["scene.disable", "scene.destroy", "kept.disable", "kept.destroy"], Probe.Calls);
        host.Dispose();
    }
}
