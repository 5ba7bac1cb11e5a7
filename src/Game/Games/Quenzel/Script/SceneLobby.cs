using System.Globalization;
using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// The lobby scene's component: the game's main menu (play, level picker, settings, seven-day login, ranking, the
/// resource bar and the profile bar) and, in the first lobby of a process, the start of the client library, the
/// sign-in and the energy recovery.
/// </summary>
public class SceneLobby : Component
{
    public const string ScenePath = "Games/Quenzel/Scenes/Lobby";
    public const string AppId = "quenzel";
    public const string StageListPath = "Common/Prefab/ViewStageList";

    [NotSaved] public ViewStageList? viewStageList;

    /// <summary>Made at set-up; nothing reads it.</summary>
    [NotSaved] public GameRound? gameRound;

    /// <summary>The lobby that was set up last; never cleared.</summary>
    public static SceneLobby? Instance;

    [NotSaved] public Node? topBar;
    [NotSaved] public Node? profileBar;
    [NotSaved] public Node? buttonRank;
    [NotSaved] public bool isLogined;

    private bool subscribed;

    static SceneLobby() => StaticReset.Register(() => Instance = null);

    public override void SetUp()
    {
        FitScreen();
        Instance = this;
        gameRound = new GameRound();

        BindButton("ButtonGreen", OnPlay);
        BindButton("ButtonYellow", OnLevelPicker);
        BindButton("LeftPanel/BtnSetting", () => OpenPopUp(ViewSettings.path));
        BindButton("LeftPanel/BtnLogin", () => OpenPopUp(View7DaysLogin.path));
        buttonRank = BindButton("LeftPanel/BtnRank", () => OpenPopUp(ViewRanking.path));

        SetText(Node.Find("highest_score"), string.Format(CultureInfo.CurrentCulture, "LEVEL {0}", GameRound.getMaxLevelIndex() + 1));
        renderUI();
        MakeStageList();
    }

    public override void Start()
    {
        var sdk = KalmoroSdk.Instance;
        var data = PlayerData.Instance;
        if (!sdk.IsInit)
        {
            Time.TargetFrameRate = 60;
            var config = new KalmoroConfig { AppId = AppId, SdkHost = GameLaunchSettings.Current.BackendUrl, IsDebug = false };
            Kalmoro.TaskExtensions.Begin(sdk.Init(config));
            // On a later turn of the main thread, also when start-up has already completed.
            sdk.InitTask.ContinueWith(_ => Kalmoro.TaskExtensions.Begin(UserManager.Instance.LoginUntilSuccess()),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.FromCurrentSynchronizationContext());
            // The energy loop posts through the dispatcher that the library's start has just made.
            if (data is not null) Kalmoro.TaskExtensions.Begin(data.Init());
        }
        if (data is null) return;
        data.OnDataChanged += renderUI;
        subscribed = true;
    }

    public override void Update()
    {
        if (isLogined) return;
        if (UserManager.Instance.GetCurrentAppAccountProfile() is null) return;
        isLogined = true;
        if (profileBar is not null)
        {
            profileBar.SetActive(true);
            renderProfileBar();
        }
        buttonRank?.SetActive(true);
    }

    public override void OnDestroy()
    {
        if (subscribed && PlayerData.Instance is { } data) data.OnDataChanged -= renderUI;
        subscribed = false;
    }

    /// <summary>Refreshes the energy, the resource bar with the recovery countdown, and the profile bar.</summary>
    public void renderUI()
    {
        var data = PlayerData.Instance;
        if (data is null) return;
        var power = data.getPower();
        SetText(Node.Find("power_bar/num"), power.ToString(CultureInfo.CurrentCulture));

        var bar = Node.Find("Topbar");
        var resources = bar?.Find("Group_ResourceBar");
        var energy = resources?.Find("Energy");
        var coin = resources?.Find("Coin");
        var gem = resources?.Find("Gem");
        if (topBar is null && bar is not null)
        {
            topBar = bar;
            BindNode(bar.Find("Button_Menu"), "click btnMenu");
            BindNode(energy?.Find("Button"), "click Energy", () => OpenPopUp(ViewPowerGet.path));
            BindNode(coin?.Find("Button"), "click Coin");
            BindNode(gem?.Find("Button"), "click Gem");
        }

        var time = energy?.Find("Time");
        var next = data.GetNextPowerRecoverTime();
        if (time is not null)
        {
            if (next is { } due) SetText(time, FormatCountdown(due - Time.Now));
            time.SetActive(next.HasValue);
        }
        SetText(energy?.Find("Text (Label)"), string.Format(CultureInfo.CurrentCulture, "{0}/{1}", power, PlayerData.MAX_POWER));
        SetText(coin?.Find("Text (Label)"), data.getCoin().ToString(CultureInfo.CurrentCulture));
        SetText(gem?.Find("Text (Label)"), data.getJewel().ToString(CultureInfo.CurrentCulture));
        renderProfileBar();
    }

    /// <summary>Refreshes the profile bar: hidden until the frame update has seen the signed-in profile.</summary>
    public void renderProfileBar()
    {
        if (profileBar is null)
        {
            profileBar = Node.Find("profile_bar");
            if (profileBar is null) return;
            profileBar.SetActive(false);
            BindNode(profileBar, "click profile", () => OpenPopUp(ViewProfile.path));
        }
        SetText(profileBar.Find("Text_Num"), "0");
        SetText(profileBar.Find("Text_Name"), DisplayName.Clip(UserManager.Instance.GetCurrentAppAccountProfile()?.Name));
    }

    /// <summary>"mm:ss" of the minutes and seconds components of the time left; an overdue point reads 00:00.</summary>
    public static string FormatCountdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", left.Minutes, left.Seconds);
    }

    // Match the reference width on screens narrower than 9:16, else the height (the battle uses the same rule).
    private void FitScreen()
    {
        ScreenFit.Apply(this);
    }

    private void OnPlay()
    {
        // A level that cannot start is refused before the energy test: no offer of energy for it.
        var level = GameRound.getMaxLevelIndex();
        if (!LevelCatalogue.CanStart(level)) return;
        if (PlayerData.Instance?.checkPower(1) != true) return;
        GameRound.currLevelIndex = level;
        Scenes.Load(SceneBattle.ScenePath);
    }

    private void OnLevelPicker()
    {
        if (PlayerData.Instance?.checkPower(1) != true) return;
        viewStageList?.show();
    }

    private void MakeStageList()
    {
        if (Singleton<ResManager>.Instance?.loadTemplate(StageListPath) is not Node template)
        {
            EngineLog.Error("SceneLobby: no view template at \"" + StageListPath + "\"; the level picker is unavailable.");
            return;
        }
        // Made under the lobby in its local space, so it takes the lobby's scale rather than the screen's.
        var clone = Node.Instantiate(template, Node);
        viewStageList = clone.GetComponent<ViewStageList>();
        if (viewStageList is null) EngineLog.Error("SceneLobby: \"" + StageListPath + "\" carries no ViewStageList.");
        viewStageList?.hide();
    }

    private static void OpenPopUp(string path) => Singleton<PopUpManager>.Instance?.Open(path);

    // Every press plays the click first.
    private static void Click() => AudioManager.Instance?.PlaySound(SoundRes.click_btn);

    private Node? BindButton(string path, Action onClick)
    {
        var node = Node.Find(path);
        var button = node?.GetComponent<Button>();
        if (button is null)
        {
            EngineLog.Error("SceneLobby: the lobby has no button \"" + path + "\".");
            return node;
        }
        button.OnClick.AddListener(() =>
        {
            Click();
            onClick();
        });
        return node;
    }

    private static void BindNode(Node? node, string trace, Action? onClick = null)
    {
        if (node is null) return;
        IUtils.bindClickEvent(node, () =>
        {
            Click();
            EngineLog.Log(trace);
            onClick?.Invoke();
        });
    }

    private static void SetText(Node? node, string text)
    {
        if (node?.GetComponent<Label>() is { } label) label.Text = text;
    }
}
