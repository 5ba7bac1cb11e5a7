/*
 * Runs one level of the word puzzle from scene start to teardown. Start calls GameReload, which
 * picks the level, spends one energy, binds the nodes on first use, lays out the board and clears
 * what the last play left. Update then counts down the input lock, reads the pointer and advances
 * the clock. The fields are the state shared with the tracing code: the ring letters, the current
 * trace, its pooled lines and the word it spells. A null gameRound means that no level has begun,
 * and Update then does nothing beyond the countdown.
 */
using System.Globalization;
using System.Numerics;
using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// The battle scene: one level's word grid and letter ring, tracing, the word check, the reveal of found words,
/// the tutorial and the win.
/// </summary>
public partial class SceneBattle : Component
{
    public const string ScenePath = "Games/Quenzel/Scenes/Battle";
    public const string LobbyScenePath = "Games/Quenzel/Scenes/Lobby";
    public const float RingRadius = 240f;

    /// <summary>Child positions under the main view: tutorial lines, trace lines, ring letters.</summary>
    public const int TeachLineSibling = 7;
    public const int PathLineSibling = 10;
    public const int RingLetterSibling = 11;

    [NotSaved] public Action? onReward;
    [NotSaved] public PuzzleData? currLevelData;
    /// <summary>
    /// Replaced by a new object on each successful GameReload, so score and time start afresh.
    /// </summary>
    [NotSaved] public GameRound? gameRound;
    [NotSaved] public bool isPaused;
    [NotSaved] public Node? mainView;
    [NotSaved] public Node? preBlock;
    [NotSaved] public Node? prePathLine;
    [NotSaved] public Node? prePathTeachLine;
    [NotSaved] public Node? previewWord;
    [NotSaved] public Node? fingerIcon;
    [NotSaved] public Node? teachView;
    [NotSaved] public Node? teachResultView;
    [NotSaved] public Node? addScoreEffect;
    [NotSaved] public Node? btnRefresh;
    [NotSaved] public Node? btnTips;
    [NotSaved] public List<NumBlock> blockAllList = [];
    [NotSaved] public List<NumBlock> blockCaches = [];
    /// <summary>
    /// The letters that can be traced; the touch handlers test this list for hits.
    /// </summary>
    [NotSaved] public List<NumBlock> blockOperateList = [];
    [NotSaved] public List<NumBlock> blockOperateCaches = [];
    /// <summary>
    /// The traced letters in the order they were touched; the order gives the word and the line
    /// ends.
    /// </summary>
    [NotSaved] public List<NumBlock> connectedBlocks = [];
    /// <summary>
    /// A pool that only grows in TakePooled: line i belongs to traced letter i, and lines past the
    /// end of the trace are hidden, not removed.
    /// </summary>
    [NotSaved] public List<Node> connectPathLines = [];
    [NotSaved] public List<Node> connectPathTeachLines = [];
    /// <summary>
    /// The path a lesson asks for, compared letter by letter with connectedBlocks when the player
    /// lets go.
    /// </summary>
    [NotSaved] public List<NumBlock> connectedTeachBlocks = [];
    [NotSaved] public List<string> completedWords = [];
    [NotSaved] public string currentWord = "";
    /// <summary>
    /// The pointer in the main view's local space, the space in which the letters are hit-tested.
    /// </summary>
    [NotSaved] public Vector3 activePos;
    /// <summary>
    /// Seconds for which touches stay ignored; zero or less means input is open.
    /// </summary>
    [NotSaved] public float waitAnimation;
    /// <summary>
    /// Above zero during a lesson, which hides the clock and the refresh and hint buttons and
    /// restricts which traces are checked.
    /// </summary>
    [NotSaved] public int teachingLevel;
    [NotSaved] public Sequence? fingerSequence;
    [NotSaved] public Node? resultView;
    /// <summary>
    /// 1 from a press to its release, else 0; moves are ignored at 0.
    /// </summary>
    [NotSaved] public int touchPhase;
    [NotSaved] public List<Node> wordEffectList = [];
    [NotSaved] public int touchID;

    public override void SetUp()
    {
        ScreenFit.Apply(this);
    }

    public override void Start() => GameReload();

    public override void Update()
    {
        // Counted down before the pause test, so the lock also runs out while paused. It may fall
        // below zero, as the readers test only for above zero.
        waitAnimation -= Time.DeltaTime;
        if (isPaused || gameRound is null) return;
        ReadPointer();
        // Despite its name this counts up: it holds the seconds played.
        gameRound.timeLeft += Time.DeltaTime;
        RefreshTimes();
    }

    /// <summary>Starts the level at <see cref="GameRound.currLevelIndex"/>, capped at the last level.</summary>
    public void GameReload()
    {
        var levels = getPuzzleDatas() ?? throw new InvalidOperationException("The level file \"" + LevelFilePath + "\" is missing.");
        if (levels.Count == 0) throw new InvalidOperationException("The level file \"" + LevelFilePath + "\" holds no levels.");
        // An index past the end replays the last level: with 50 levels, index 50 becomes 49.
        var index = Math.Min(levels.Count - 1, GameRound.currLevelIndex);
        if (!LevelCatalogue.CanStart(index))
        {
            // Reached without the lobby's test: nothing is spent, and the player goes back where levels are picked.
            Scenes.Load(LobbyScenePath);
            return;
        }
        // Spent only after the level is known to exist and to be startable, so a refused start
        // costs nothing.
        PlayerData.Instance?.addPower(-1);
        gameRound = new GameRound();
        currLevelData = levels[index];

        // Bound once per component; a second GameReload keeps the nodes and does not bind the
        // click handlers again.
        if (mainView is null) BindNodes();

        fingerIcon?.SetActive(false);
        teachView?.SetActive(false);
        teachResultView?.SetActive(false);
        HideAll(connectPathTeachLines);

        // Reset before TryTeach, and read only after it, because the buttons, the clock and the
        // start event depend on the lesson state.
        teachingLevel = 0;
        TryTeach();

        HideAll(wordEffectList);
        btnRefresh?.SetActive(teachingLevel < 1);
        btnTips?.SetActive(teachingLevel < 1);

        LayOutBoard();
        // Clears a lock left by the last play; it comes before the board calls so that a wait set
        // by them is kept.
        waitAnimation = 0;
        FadeInBoard();
        resetOperateBoard(false);
        RefreshMapLevel(index + 1);
        showResultPanel(false);

        isPaused = false;
        currentWord = "";
        completedWords.Clear();
        RefreshScore();
        RefreshMergeSum();
        RefreshTimes();

        addScoreEffect?.SetActive(false);
        touchPhase = 0;
        connectedBlocks.Clear();
        previewWord?.SetActive(false);
        // With the trace just emptied, this hides the lines, restores the ring style and leaves
        // currentWord empty.
        RefreshConnectBlock();

        PlaySound(SoundRes.b_start);
        // The events are started without waiting for them. This one carries the zero-based index,
        // while the name of the next uses index + 1, so the first level sends Level 0 and
        // GameStart_Level1.
        Kalmoro.TaskExtensions.Begin(KalmoroSdk.Instance.LogEvent("GameStart",
        [
            new EventParameter("GameMode", GameRound.gameMode.ToString(CultureInfo.InvariantCulture)),
            new EventParameter("Level", index),
            new EventParameter("TeachingLevel", teachingLevel),
        ]));
        Kalmoro.TaskExtensions.Begin(KalmoroSdk.Instance.LogEvent(
            string.Format(CultureInfo.InvariantCulture, "GameStart_Level{0}", index + 1)));
    }

    public override void OnDestroy()
    {
        // Tweens and delayed calls of the battle are linked to this component and die with it.
        fingerSequence?.Kill();
        fingerSequence = null;
        RemoveRewardHandler();
    }

    private void BindNodes()
    {
        // Only the main view is required; the other nodes may be absent, and their uses are
        // null-checked or skipped.
        mainView = Node.FindRequired("main_view");
        fingerIcon = mainView.Find("finger");
        teachView = mainView.Find("teach_view");
        teachResultView = mainView.Find("teach_result");
        addScoreEffect = mainView.Find("add_score_effect");
        previewWord = mainView.Find("preview_word");
        prePathLine = mainView.Find("path_line");
        prePathTeachLine = mainView.Find("path_teach_line");
        preBlock = mainView.Find("NumBlock");
        // The line and letter nodes are templates to copy, so they stay hidden themselves; a
        // copied line is switched on when it is placed.
        addScoreEffect?.SetActive(false);
        prePathLine?.SetActive(false);
        prePathTeachLine?.SetActive(false);
        preBlock?.SetActive(false);

        btnRefresh = Node.Find("btn_refresh");
        btnTips = Node.Find("btn_tips");
        if (btnRefresh is not null)
        {
            IUtils.bindClickEvent(btnRefresh, () =>
            {
                PlaySound(SoundRes.click_btn);
                resetOperateBoard(true);
            });
        }
        if (btnTips is not null) IUtils.bindClickEvent(btnTips, () => AsyncRoutine.Run(OnTipsClick(), "SceneBattle: the hint"));
        var back = Node.Find("btn_back");
        if (back is not null)
        {
            IUtils.bindClickEvent(back, () =>
            {
                PlaySound(SoundRes.click_btn);
                Scenes.Load(LobbyScenePath);
            });
        }
    }

    public void RefreshMapLevel(int level)
    {
        SetLabel("map_level", string.Format(CultureInfo.CurrentCulture, "LEVEL {0}", level));
        mainView?.Find("map_level")?.SetActive(true);
    }

    public void RefreshScore() =>
        SetLabel("score", string.Format(CultureInfo.CurrentCulture, "SCORE: {0}", gameRound?.totalScore ?? 0));

    public void RefreshMergeSum() =>
        SetLabel("merge_sum", string.Format(CultureInfo.CurrentCulture, "{0}", gameRound?.mergeSum ?? 0));

    public void RefreshTimes()
    {
        // The cast drops the fraction, so 65.9 seconds are shown as 65, passed on as 65000
        // milliseconds.
        var seconds = (int)(gameRound?.timeLeft ?? 0);
        SetLabel("time", IUtils.formatHHmmss(seconds * 1000, false));
        mainView?.Find("time")?.SetActive(teachingLevel <= 0);
    }

    private void SetLabel(string nodeName, string text)
    {
        // The text sits in a child named txt under the given node; if any step of the lookup finds
        // nothing, the call does nothing.
        var label = mainView?.Find(nodeName + "/txt")?.GetComponent<Label>();
        if (label is not null) label.Text = text;
    }

    private static void PlaySound(string effect) => AudioManager.Instance?.PlaySound(effect);

    private static void HideAll(List<Node> nodes)
    {
        // The Exists test skips nodes that have been destroyed but are still in the list.
        foreach (var n in nodes)
            if (n.Exists()) n.SetActive(false);
    }

    /// <summary>Pooled item i, made with <paramref name="make"/> and added to the pool when the pool is shorter.</summary>
    private static Node TakePooled(List<Node> pool, int i, Func<Node> make)
    {
        // The index may be at most the pool's length, which holds for callers that count up from
        // 0: with three items, index 3 makes the fourth and stores it at 3.
        if (i < pool.Count) return pool[i];
        var made = make();
        pool.Add(made);
        return made;
    }

    /// <summary>A delayed call that dies with this component.</summary>
    private Tween Later(float seconds, Action call) => Tweens.DelayedCall(seconds, call).SetLink(this);
}
