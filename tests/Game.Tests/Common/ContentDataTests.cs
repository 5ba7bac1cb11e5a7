/*
 * Loads the scenes and templates under the content root as node trees and reports service
 * components placed in them. ReadAllTrees does the loading, and PlacedServices is the search that
 * both tests share. The second test gives that search a template known to break the rule, so an
 * empty result in the first carries weight.
 */
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Common;

/// <summary>Checks over the game's shipped data: every scene and view template under the content root.</summary>
public class ContentDataTests
{
    // The scene-wide services live on their own object, created on first use; data must never place one.
    private static readonly Type[] Services =
        [typeof(PlayerData), typeof(PopUpManager), typeof(ResManager), typeof(AudioManager), typeof(AdManager)];

    /// <summary>
    /// Used only for the first look that tells scenes from templates; SceneFile and TemplateFile
    /// then read the file again themselves.
    /// </summary>
    private static readonly JsonLoadSettings IgnoreComments = new() { CommentHandling = CommentHandling.Ignore };

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Every scene and template file of the content root, read into node trees.</summary>
    private static List<(string File, IReadOnlyList<Node> Roots)> ReadAllTrees()
    {
        var trees = new List<(string, IReadOnlyList<Node>)>();
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories).Order())
        {
            var relative = Path.GetRelativePath(ContentRoot, file);
            // A file whose top level is not an object becomes null here and matches neither case
            // below. An object with a nodes array is a scene, one with a string name is a
            // template, and other data is skipped.
            var top = JToken.Parse(File.ReadAllText(file), IgnoreComments) as JObject;
            if (top?["nodes"] is JArray) trees.Add((relative, SceneFile.Read(file)));
            else if (top?["name"] is JValue { Type: JTokenType.String }) trees.Add((relative, [TemplateFile.Read(file)]));
        }

        return trees;
    }

    [Fact]
    public void NoSceneOrTemplatePlacesAServiceSingleton()
    {
        using var host = new HeadlessHost();
        var trees = ReadAllTrees();
        // Proves that the scan reached a known template, so the empty result below cannot come
        // from finding no files.
        Assert.Contains(trees, t => t.File.EndsWith(Path.Combine("MessageBox", "Prefab", "MessageBox.json"), StringComparison.Ordinal));

        Assert.Empty(PlacedServices(trees));
    }

    [Fact]
    public void ServiceInATreeIsFoundByTheCheck()
    {
        using var host = new HeadlessHost();
        // The service sits on an inactive child, so the search must go below the root and include
        // inactive nodes.
        var template = TemplateFile.Parse("""
            { "name": "Bad", "children": [ { "name": "deep", "active": false, "components": [ { "type": "AudioManager" } ] } ] }
            """);

        Assert.Equal(["Bad.json: deep carries AudioManager"], PlacedServices([("Bad.json", [template])]));
    }

    /// <summary>
    /// Compares exact runtime types and gives one line per hit, so a failure names the file, node
    /// and service.
    /// </summary>
    private static List<string> PlacedServices(IEnumerable<(string File, IReadOnlyList<Node> Roots)> trees) =>
        (from tree in trees
         from root in tree.Roots
         from component in root.GetComponentsInChildren<Component>(includeInactive: true)
         where Services.Contains(component.GetType())
         select tree.File + ": " + component.Node.Name + " carries " + component.GetType().Name).ToList();
}
