/*
 * Checks scene changes requested by path, from files in a content root to the live node tree.
 * Scenes.Load only makes the request; the swap or the logged failure is checked after the host
 * steps a frame, so each test loads, steps and then asserts. The files must be in place before the
 * load, and callback order is read from the static list in FixturePanel.
 */
using Quenzel.Engine.Tests.ResourceLoading;

namespace Quenzel.Engine.Tests.SceneFiles;

public sealed class SceneLoadTests
{
    /// <summary>
    /// One panel sits under an active root and one on an inactive root, so tests can tell which of
    /// them woke up.
    /// </summary>
    private const string Lobby = """
        {"nodes": [
          {"name": "Canvas", "components": [{"type": "Canvas"}], "children": [{"name": "panel", "components": [{"type": "FixturePanel"}]}]},
          {"name": "Hidden", "active": false, "components": [{"type": "FixturePanel"}]}
        ]}
        """;

    [Fact]
    public void Loading_by_path_replaces_the_scene_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        using var content = new ContentRoot();
        content.Write("Games/Quenzel/Scenes/Lobby.json", Lobby);
        using var host = content.Host();
        var old = new Node("old");
        var kept = new Node("kept");
        kept.KeepAcrossScenes();
        // Cleared just before the load, so that the list holds only what this scene change causes.
        FixturePanel.Calls.Clear();

        Scenes.Load("Games/Quenzel/Scenes/Lobby");
        // The old scene is still whole after the call returns; it goes only when the frame is
        // stepped.
        Assert.True(old.Exists());
        host.Step();

        Assert.False(old.Exists());
        Assert.True(kept.Exists());
        Assert.Equal("Games/Quenzel/Scenes/Lobby", Scenes.ActiveScene.Path);
        Assert.Equal(["Canvas", "Hidden"], Scenes.ActiveScene.RootNodes.Select(n => n.Name));
        Assert.True(Scenes.ActiveScene.RootNodes[0].Find("panel")!.ActiveInHierarchy);
        // Only the active panel has run, set up first and then enabled. The one on Hidden has had
        // neither call.
        Assert.Equal(["panel.setup", "panel.enable"], FixturePanel.Calls);
        // The scene holds two panels, but the search leaves out the one on the inactive root.
        Assert.Single(Scenes.FindAllOfType<FixturePanel>());
    }

    /// <summary>
    /// The rows cover a missing file, a path that climbs out of the content root and a file that
    /// exists but fails to parse.
    /// </summary>
    [Theory]
    [InlineData("Games/Quenzel/Scenes/Missing", "not found")]
    [InlineData("../outside/Scene", "refused")]
    [InlineData("Games/Quenzel/Scenes/Broken", "Broken.json: node \"Canvas\"")]
    public void A_scene_that_cannot_be_read_logs_why_and_keeps_the_current_scene(string path, string why)
    {
        using var content = new ContentRoot();
        content.Write("Games/Quenzel/Scenes/Broken.json", """{"nodes": [{"name": "Canvas", "components": [{"type": "Nope"}]}]}""");
        using var host = content.Host();
        var current = new Node("current");

        Scenes.Load(path);
        host.Step();

        Assert.True(current.Exists());
        // The "or" belongs to the pattern, so the text check applies to warnings and errors alike.
        Assert.Contains(host.Logs, l => l.Level is LogLevel.Warning or LogLevel.Error && l.Text.Contains(why));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains($"Scene \"{path}\" could not be loaded."));
    }

    [Fact]
    public void A_scene_file_linked_from_outside_the_content_root_is_refused()
    {
        // A second content root serves as the outside folder, so the link points at a valid scene
        // and only its location can be the reason for refusal.
        using var outside = new ContentRoot();
        var target = outside.Write("Lobby.json", Lobby);
        using var content = new ContentRoot();
        Directory.CreateDirectory(Path.Combine(content.Path, "Scenes"));
        File.CreateSymbolicLink(Path.Combine(content.Path, "Scenes/Lobby.json"), target);
        using var host = content.Host();

        Scenes.Load("Scenes/Lobby");
        host.Step();

        // The lobby would bring in an active panel, so finding none shows that it was not loaded.
        Assert.Empty(Scenes.FindAllOfType<FixturePanel>());
        Assert.Contains(host.Logs, l => l.Text.Contains("leads outside the content root"));
    }
}
