/*
 * Checks that activating a view built from an incomplete template logs an error naming both the
 * template and the missing path. BrokenCopy reads the game's JSON template, cuts out one node and
 * saves the result under another resource path. The test then instantiates that copy under the
 * Canvas, activates it, runs a frame and searches the error logs for the exact sentence.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Popups;

/// <summary>A view template that lacks a node its code reads: opening it fails naming the template and the path.</summary>
public sealed class BrokenTemplateTests
{
    /// <summary>Writes a copy of the game's template without the node at <paramref name="removed"/> and returns its resource path.</summary>
    private static string BrokenCopy(string template, string removed)
    {
        var file = Path.Combine(TestContent.Root, "Features/Resources", template + ".json");
        var root = JObject.Parse(File.ReadAllText(file), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        var node = root;
        // Walks down by node name, one "children" level per path step. Single throws when a name
        // is missing or occurs twice, so a renamed template node fails here and not in the later
        // assertion.
        foreach (var step in removed.Split('/'))
            node = ((JArray)node["children"]!).OfType<JObject>().Single(c => (string?)c["name"] == step);
        // Detaches the node from its parent's array, so root, which is written out below, no
        // longer contains it.
        node.Remove();
        var path = "Broken/" + template;
        var copy = Path.Combine(TestContent.Root, "Tests/Resources", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllText(copy, root.ToString(Formatting.None));
        return path;
    }

    [Theory]
    [InlineData("Leaderboard/Prefab/ViewRanking", "inner/main/tabs/tab/BG/txt", "BG/txt", "Canvas/ViewRanking(Clone)/inner/main/tabs/tab(Clone)")]
    [InlineData("7DaysLogin/Prefab/View7DaysLogin", "inner/main/list/ScrollView/Viewport/Content/item/check_lock", "check_lock",
        "Canvas/View7DaysLogin(Clone)/inner/main/list/ScrollView/Viewport/Content/item(Clone)(Clone)")]
    [InlineData("MessageBox/Prefab/ConfirmBox", "inner/main/btn_cancel", "main/btn_cancel", "Canvas/ConfirmBox(Clone)/inner")]
    public void Opening_a_view_whose_template_lacks_a_node_logs_the_template_and_the_path(string template, string removed, string missing, string under)
    {
        var broken = BrokenCopy(template, removed);
        using var stage = new PopupStage();
        var canvas = Scenes.ActiveScene.RootNodes.Single(n => n.Name == "Canvas");

        stage.Host.OnMain(() => Node.Instantiate(Resources.Load<Node>(broken)!, canvas).SetActive(true));
        stage.Host.Step();

        // The path in the message is relative to the node where the lookup began: removing
        // "inner/main/btn_cancel" is reported as "main/btn_cancel" under ".../inner".
        var expected = $"Template \"{broken}\" has no node \"{missing}\" under \"{under}\".";
        Assert.Contains(stage.Host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains(expected, StringComparison.Ordinal));
    }
}
