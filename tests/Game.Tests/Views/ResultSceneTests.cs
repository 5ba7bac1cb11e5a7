/*
 * Checks what the result scene shows, plays and logs for a given state of GameRound. That state is
 * static, so a test sets it or creates a round before LoadResult and then reads labels and nodes
 * by their path below the canvas. The test framework makes a new instance of the class for each
 * test, so each has its own host, disposed afterwards.
 */
using Newtonsoft.Json.Linq;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Views;

/// <summary>The score game's result scene, loaded from its scene file.</summary>
public sealed class ResultSceneTests : IDisposable
{
    private const string ClickClip = "bubble_effect_04";
    private const string WinClip = "sound_common_sfx_get_skinmp3";

    private readonly GameHost game = new();

    /// <summary>
    /// Looked up again on each use, so it would return a new node if the scene had been replaced.
    /// </summary>
    private Node Canvas => Scenes.FindFirstOfType<SceneResult>()!.Node;

    private void LoadResult()
    {
        game.ChangeScene(SceneResult.ScenePath);
        // ChangeScene has already run one frame, so the checks follow the second.
        game.Host.Step();
    }

    private string Text(string path) => Canvas.Find(path)!.GetComponent<Label>()!.Text;

    private int Played(string clip) => game.Host.Audio.Played.Count(v => v.Clip.Name == clip);

    [Fact]
    public void A_fresh_install_shows_zero_scores_without_the_ribbon_and_logs_GameEnd()
    {
        using var backend = Backend.Start();
        // The library is started and signed in before the scene loads, because the load is what
        // sends the GameEnd event.
        Sdk.Start(game.Host, backend.BaseUrl, debug: false);
        game.Host.SignIn();
        GameRound.currLevelIndex = 4;

        LoadResult();

        Assert.True(Canvas.Find("inner")!.ActiveSelf);
        Assert.False(Canvas.Find("inner_mode2")!.ActiveSelf);
        Assert.Equal("0", Text("inner/SafeArea/Best/Text_BestScore"));
        Assert.Equal("0", Text("inner/ScoreBg/Group/Score/Text_Score"));
        Assert.False(Canvas.Find("inner/ScoreBg/Group/Ribon_NewHightScore")!.ActiveSelf);
        Assert.Equal(1, Played(WinClip));
        // This test creates no round, yet there is one once the scene has loaded.
        Assert.NotNull(GameRound.currGameRound);

        // Reads all requests again on each call, so it can be polled while the event is still on
        // its way.
        List<JObject> Ends() => backend.To("/Event/Log").Select(r => JObject.Parse(r.PlainText!)).Where(e => (string?)e["Name"] == "GameEnd").ToList();
        game.Host.WaitFor(() => Ends().Count == 1);
        // Message is JSON inside a string and is compared as text, so the order of its properties
        // and the quotes around "1" count.
        Assert.Equal(@"{""GameMode"":""1"",""GameLevel"":4,""Score"":0}", (string?)Ends()[0]["Message"]);
    }

    [Fact]
    public void A_new_best_score_shows_with_its_ribbon()
    {
        GameRound.highestScore = 120;
        // 150 beats the stored 120, so onGameEnd makes 150 the best score and the ribbon shows.
        var play = new GameRound { totalScore = 150 };
        play.onGameEnd();

        LoadResult();

        Assert.Equal("150", Text("inner/SafeArea/Best/Text_BestScore"));
        Assert.Equal("150", Text("inner/ScoreBg/Group/Score/Text_Score"));
        Assert.True(Canvas.Find("inner/ScoreBg/Group/Ribon_NewHightScore")!.ActiveSelf);
    }

    [Fact]
    public void The_mode_2_panel_shows_the_score_and_leaves_its_ribbon_as_the_scene_has_it()
    {
        GameRound.gameMode = 2;
        // Creating the round is enough for the scene to find it. The flag is set on purpose: this
        // panel must not show its ribbon for it.
        _ = new GameRound { totalScore = 37, isNewHight = true };

        LoadResult();

        Assert.False(Canvas.Find("inner")!.ActiveSelf);
        Assert.True(Canvas.Find("inner_mode2")!.ActiveSelf);
        Assert.Equal("37", Text("inner_mode2/ScoreBg/Group/Score/Text_Score"));
        Assert.False(Canvas.Find("inner_mode2/ScoreBg/Group/Ribon_NewHightScore")!.ActiveSelf);
        Assert.Equal(1, Played(WinClip));
    }

    [Theory]
    [InlineData("inner/Buttons/Home_Play/Button_Home", "xxxxx click buttonHome", SceneResult.HomeScenePath)]
    [InlineData("inner/Buttons/Home_Play/Button_Play", "xxxxx click buttonPlay", SceneResult.PlayScenePath)]
    public void A_button_into_a_scene_this_program_lacks_logs_the_missing_scene_and_the_result_stays(
        string button, string line, string scene)
    {
        LoadResult();
        var before = Canvas;

        game.Host.Click(Canvas.Find(button)!);
        // Gives a scene change one more frame to show itself before the checks.
        game.Host.Step();

        Assert.Contains(line, game.Host.LogTexts);
        Assert.Equal(1, Played(ClickClip));
        // Only the start of the message is compared.
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("Scene \"" + scene + "\" not found", StringComparison.Ordinal));
        Assert.Equal(SceneResult.ScenePath, Scenes.ActiveScene.Path);
        Assert.Same(before, Canvas);
        // A destroyed node is still a non-null reference, so being the same object does not prove
        // that it is alive.
        Assert.True(before.Exists());
    }

    public void Dispose() => game.Dispose();
}
