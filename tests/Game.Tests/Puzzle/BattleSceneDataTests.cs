/*
 * Checks that the committed battle scene and its block template contain the nodes and components
 * named here. A single test loads the scene, resolves three tables of paths with Find, and then
 * looks for components on chosen nodes. Each table is relative to a different node, so a path has
 * to go into the table of the node it is looked up from.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class BattleSceneDataTests
{
    /// <summary>
    /// Relative to the node that carries SceneBattle, which is also the canvas.
    /// </summary>
    private static readonly string[] RootPaths =
    [
        "main_view", "btn_refresh", "btn_tips", "btn_back", "result_view", "result_view/inner",
        "result_view/inner/btn_back", "result_view/inner/btn_next",
    ];

    /// <summary>
    /// Relative to mainView. An entry ending in "/txt" is also required to carry a Label, so adding
    /// such a path brings that check with it.
    /// </summary>
    private static readonly string[] MainViewPaths =
    [
        "finger", "teach_view", "teach_view/word", "teach_result", "add_score_effect", "preview_word", "path_line",
        "path_teach_line", "NumBlock", "bg_border", "operate_area", "map_level/txt", "score/txt", "merge_sum/txt",
        "time/txt",
    ];

    /// <summary>
    /// Relative to the block template, preBlock, not to the blocks made for a level.
    /// </summary>
    private static readonly string[] BlockPaths =
    [
        "inner", "inner/num_txt", "inner/black_mask", "inner/bgs/style_1", "inner/bgs/style_2", "inner/bgs/style_3",
        "inner/bgs/style_2/style_1_2",
    ];

    [Fact]
    public void The_battle_scene_and_its_block_template_load_and_hold_every_node_the_code_uses()
    {
        // The game's own content root, with the committed level file.
        using var host = new HeadlessHost(contentRoot: PuzzleContent.GameRoot);
        // Set before loading so that the scene starts without the tutorial.
        Prefs.SetInt(GameRound.TeachKey, 1);
        Scenes.Load(SceneBattle.ScenePath);
        host.Step(2);

        var battle = Scenes.FindFirstOfType<SceneBattle>()!;
        Assert.NotNull(battle.GetComponent<Canvas>());
        Assert.Equal("Canvas", battle.Node.Name);
        Assert.All(RootPaths, p => Assert.NotNull(battle.Node.Find(p)));
        Assert.All(MainViewPaths, p => Assert.NotNull(battle.mainView!.Find(p)));
        Assert.All(["btn_refresh", "btn_tips", "btn_back", "result_view/inner/btn_back", "result_view/inner/btn_next"],
            p => Assert.NotNull(battle.Node.Find(p)!.GetComponent<Button>()));
        Assert.All(MainViewPaths.Where(p => p.EndsWith("/txt", StringComparison.Ordinal) || p == "teach_view/word"),
            p => Assert.NotNull(battle.mainView!.Find(p)!.GetComponent<Label>()));

        var template = battle.preBlock!;
        Assert.NotNull(template.GetComponent<NumBlock>());
        Assert.NotNull(template.GetComponent<CanvasGroup>());
        Assert.All(BlockPaths, p => Assert.NotNull(template.Find(p)));
        Assert.NotNull(template.Find("inner/num_txt")!.GetComponent<Label>());
        Assert.NotNull(template.Find("inner/bgs/style_2/style_1_2")!.GetComponent<Image>());

        var preview = battle.previewWord!;
        Assert.NotNull(preview.GetChild(0).GetComponentInChildren<Label>(true));
        // Both line templates need at least one child.
        Assert.All(new[] { battle.prePathLine!, battle.prePathTeachLine! }, l => Assert.True(l.ChildCount > 0));
        // The ring's sibling index has to name an existing child: index n needs at least n + 1
        // children.
        Assert.True(battle.mainView!.ChildCount > SceneBattle.RingLetterSibling);

        Assert.NotEmpty(battle.blockAllList);
        Assert.NotEmpty(battle.blockOperateList);
        // Comes last so that errors logged during loading and the first frames fail the test even
        // when each node was found.
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
