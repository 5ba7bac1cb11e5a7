/*
 * Shows how the finished play went and reports it. Start does the work in one pass: it switches on
 * the panel that matches the game mode, fills in and binds that panel, then sends the end event.
 * The numbers come from GameRound, whose static values and current round must therefore be set
 * before this scene loads. Missing buttons are logged and missing labels skipped, so an incomplete
 * panel does not stop the event.
 */
using System.Globalization;
using System.Numerics;
using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// The result screen of the score game that shares this code base: the play's score and the best score, with
/// home and play-again buttons into that game's scenes, and the "GameEnd" event. Its mode 1 panel is "inner",
/// its mode 2 panel "inner_mode2".
/// </summary>
public class SceneResult : Component
{
    public const string ScenePath = "Games/Quenzel/Scenes/Result";
    public const string HomeScenePath = "Games/Zephal/Scenes/Lobby";
    public const string PlayScenePath = "Games/Zephal/Scenes/Battle";

    [NotSaved] public float limitTime = 90.0f;
    [NotSaved] public float timeLeft;
    [NotSaved] public int mergeSum = 10;
    [NotSaved] public int totalScore;
    [NotSaved] public bool isPaused;
    [NotSaved] public Node? mainView;
    [NotSaved] public Node? selectBox;
    [NotSaved] public Node? addScoreEffect;
    [NotSaved] public List<NumBlock> blockAllList = [];
    [NotSaved] public Vector3 startPos;
    [NotSaved] public bool waitAnimation;

    /// <summary>Matches the reference width on screens narrower than 9:16, else the reference height.</summary>
    public override void SetUp()
    {
        ScreenFit.Apply(this);
    }

    public override void Start()
    {
        var inner = Node.Find("inner");
        var innerMode2 = Node.Find("inner_mode2");
        // At most one panel is shown; with a mode other than 1 or 2 both are hidden, and the event
        // below is still sent.
        inner?.SetActive(GameRound.gameMode == 1);
        innerMode2?.SetActive(GameRound.gameMode == 2);
        var play = GameRound.getCurrGameRound();

        // Covers both a missing panel and one just switched off, so handlers, texts and the sound
        // belong to the visible panel alone.
        if (inner is { ActiveSelf: true })
        {
            BindHome(inner);
            Bind(inner, "Buttons/Home_Play/Button_Play", () =>
            {
                EngineLog.Log("xxxxx click buttonPlay");
                PlaySound(SoundRes.click_btn);
                Scenes.Load(PlayScenePath);
            });
            SetText(inner, "SafeArea/Best/Text_BestScore", GameRound.highestScore);
            SetText(inner, "ScoreBg/Group/Score/Text_Score", play.totalScore);
            // The ribbon is set either way, so it is also hidden when the score is no new best.
            inner.Find("ScoreBg/Group/Ribon_NewHightScore")?.SetActive(play.isNewHight);
            PlaySound(SoundRes.b_pass_win);
        }

        // This panel gets the home button and the score, but no play-again button, best score or
        // ribbon.
        if (innerMode2 is { ActiveSelf: true })
        {
            BindHome(innerMode2);
            SetText(innerMode2, "ScoreBg/Group/Score/Text_Score", play.totalScore);
            PlaySound(SoundRes.b_pass_win);
        }

        // Sent once per visit, whatever panel is shown, and not awaited. The mode goes out as
        // text, the level and score as numbers.
        Kalmoro.TaskExtensions.Begin(KalmoroSdk.Instance.LogEvent("GameEnd",
        [
            new EventParameter("GameMode", GameRound.gameMode.ToString(CultureInfo.InvariantCulture)),
            new EventParameter("GameLevel", GameRound.currLevelIndex),
            new EventParameter("Score", play.totalScore),
        ]));
    }

    private static void BindHome(Node panel) => Bind(panel, "Buttons/Home_Play/Button_Home", () =>
    {
        EngineLog.Log("xxxxx click buttonHome");
        PlaySound(SoundRes.click_btn);
        Scenes.Load(HomeScenePath);
    });

    private static void Bind(Node panel, string path, Action action)
    {
        // The path is relative to the panel, so both panels can use the same button path.
        var button = panel.Find(path);
        if (button is not null) IUtils.bindClickEvent(button, action);
        else EngineLog.Warning("SceneResult: no button \"" + panel.Name + "/" + path + "\".");
    }

    private static void SetText(Node panel, string path, int value)
    {
        var label = panel.Find(path)?.GetComponent<Label>();
        // A missing label is skipped without a log entry, unlike a missing button.
        if (label is not null) label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", value);
    }

    private static void PlaySound(string effect) => Singleton<AudioManager>.Instance?.PlaySound(effect);
}
