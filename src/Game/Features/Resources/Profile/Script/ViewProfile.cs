/*
 * Fills the profile view from the current account profile, the round state and the player data,
 * and lets the player change the name. Render and a successful rename both go through renderUI,
 * which rereads its sources and closes the name input. The two node fields double as flags that
 * click handlers are already bound, so repeated rendering and reopening bind nothing twice. A
 * rename runs from the popup's button through SubmitName, which checks the length, waits for the
 * user manager and only then redraws.
 */
using System.Globalization;
using System.Numerics;
using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// The signed-in player's name, account id and four figures, with a small name input that sends a new display
/// name to the backend; after a change the view and the lobby's profile bar show the new name.
/// </summary>
public class ViewProfile : ViewBase
{
    public static string path = "Profile/Prefab/ViewProfile";

    public const string NameLabelPath = "main/Middle/Text_UserName/Area/Text (Label)";
    public const string NameIconPath = "main/Middle/Text_UserName/Area/ButtonIcon";
    public const string IdLabelPath = "main/Middle/Text_UserID/Area/Text_Value";
    public const string IdIconPath = "main/Middle/Text_UserID/Area/ButtonIcon";
    public const string GroupPath = "main/Bottom/Group_List";
    public const string InputPanelPath = "input_panel";
    public const string InputFieldPath = "Top/InputField";
    public const int MinNameLength = 3;
    public const float PopupGrowSeconds = 0.15f;
    public const string TooShortText = "At least 3 characters.";
    public const string ChangedText = "Modified successfully";

    private Node? groupList;
    private Node? inputNamePanel;

    protected override string? CloseButtonPath => "main/Button_Close";

    protected override void Render() => renderUI();

    /// <summary>Fills the texts, binds the two icons once and hides the name input.</summary>
    public void renderUI()
    {
        var profile = UserManager.Instance.GetCurrentAppAccountProfile();
        EngineLog.Log("AccountProfile name:" + (profile is null ? "True" : "False"));
        // With no profile, both this text and the account id below become empty, because SetText
        // turns null into "".
        SetText(Part(NameLabelPath), DisplayName.Clip(profile?.Name));
        SetText(Part(IdLabelPath), profile?.AppAccountId.ToString(CultureInfo.CurrentCulture));

        var group = Part(GroupPath);
        var player = Singleton<PlayerData>.Instance;
        // The level index counts from 0 and the player sees levels from 1, so index 0 is shown as
        // 1.
        SetText(group.Find("stage/Text"), Figure(GameRound.getMaxLevelIndex() + 1));
        SetText(group.Find("rank/Text"), Figure(0));
        SetText(group.Find("coin/Text"), Figure(player?.getCoin() ?? 0));
        SetText(group.Find("gem/Text"), Figure(player?.getJewel() ?? 0));

        // Runs on the first render only; renderUI is called again after each rename.
        if (groupList is null)
        {
            groupList = group;
            IUtils.bindClickEvent(Part(NameIconPath), () =>
            {
                Play(SoundRes.click_btn);
                showInputNamePopup(true);
            });
            IUtils.bindClickEvent(Part(IdIconPath), () => Play(SoundRes.click_btn));
        }

        // Also what closes the input after a successful rename, since SubmitName ends in renderUI.
        showInputNamePopup(false);
    }

    /// <summary>Shows the name input (growing from nothing, with an empty field) or hides it.</summary>
    public void showInputNamePopup(bool isDisplay)
    {
        var panel = Node.FindRequired(InputPanelPath);
        panel.SetActive(isDisplay);
        if (!isDisplay) return;

        var popup = panel.FindRequired("Popup_");
        // A popup reopened within the 0.15 seconds of growth still has a running tween, which
        // would compete with the new one over the scale.
        Tweens.Kill(popup);
        popup.LocalScale = Vector3.Zero;
        popup.TweenScale(Vector3.One, PopupGrowSeconds);

        if (inputNamePanel is null)
        {
            inputNamePanel = panel;
            IUtils.bindClickEvent(panel.FindRequired("bg"), () =>
            {
                Play(SoundRes.click_btn);
                panel.SetActive(false);
            });
            IUtils.bindClickEvent(popup.FindRequired("btn"), () => SubmitName().Begin());
        }

        // Emptied at each opening, not on closing, so a failed submit leaves the typed text in
        // place.
        InputField().Text = "";
    }

    private InputField InputField() =>
        Node.FindRequired(InputPanelPath + "/Popup_/" + InputFieldPath).GetRequiredComponent<InputField>();

    private async Task SubmitName()
    {
        // Trimming comes before the length check, so " ab " counts as 2 and is refused. Length
        // counts UTF-16 units, so one emoji outside the basic plane counts as 2.
        var name = InputField().Text.Trim();
        if (name.Length < MinNameLength)
        {
            Toast(TooShortText);
            Play(SoundRes.b_miss);
            return;
        }

        Play(SoundRes.click_btn);
        EngineLog.Log("inputName:" + name);
        try
        {
            await UserManager.Instance.SetName(name);
        }
        catch (Exception e)
        {
            // The input stays open with the typed name; the player may try again.
            EngineLog.Log("xxxxx set name failed: " + e.Message);
            return;
        }

        // Must follow the awaited SetName, because it reads the profile again to show the new
        // name.
        renderUI();
        // The lobby's bar is redrawn only while a lobby scene exists.
        if (SceneLobby.Instance.Exists()) SceneLobby.Instance.renderProfileBar();
        Toast(ChangedText);
    }

    private static void Toast(string text) => Singleton<PopUpManager>.Instance?.Open<MessageBox>(MessageBox.path)?.show(text);

    private static string Figure(int value) => string.Format(CultureInfo.CurrentCulture, "{0}", value);

    /// <summary>
    /// A missing node or one without a label is skipped silently, so the figures found with Find
    /// are optional in the prefab.
    /// </summary>
    private static void SetText(Node? node, string? text)
    {
        if (node?.GetComponent<Label>() is { } label) label.Text = text ?? "";
    }
}
