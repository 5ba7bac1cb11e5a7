/*
 * Connects the settings controls to SettingsData, which holds the values; the view keeps only node
 * references and a tap counter. Bind attaches the handlers, fills the control fields and then
 * calls RefreshUI, which relies on those fields being set. Slider changes are stored and passed on
 * to the audio manager, while a switch tap stores its value and redraws from the store. Title taps
 * are counted separately and reset by Render.
 */
using System.Globalization;
using Quenzel.Engine;

/// <summary>
/// The settings: two volume sliders that take effect at once, the notification and screen-shake switches, four
/// info buttons that only log, and a title whose every tenth tap within one opening grants energy.
/// </summary>
public class ViewSettings : ViewBase
{
    public static string path = "Setting/Prefab/ViewSettings";

    public const string GroupPath = "main/Middle/Group_List";
    public const string TitlePath = "inner/main/PopupBase/Top/Title";
    public const int TapsPerGrant = 10;
    public const int TapGrant = 20;

    private static readonly string[] InfoButtons = ["Button_Help", "Button_Privacy", "Button_TermsOfService", "Button_DeleteAccount"];

    private Node? notificationSwitchOn;
    private Node? notificationSwitchOff;
    private Node? screenshakeSwitchOn;
    private Node? screenshakeSwitchOff;
    private Slider? musicSlider;
    private Slider? sfxSlider;
    private int tapCount;

    /// <summary>Taps on the title since the view was last enabled.</summary>
    public int TapCount => tapCount;

    protected override void Bind()
    {
        foreach (var name in InfoButtons)
            IUtils.bindClickEvent(Part("main/" + name), () => EngineLog.Log("xxxxx click " + name));

        var group = Part(GroupPath);
        musicSlider = SliderAt(group, "Music/Slider_Handle_Pink");
        // The value is stored before the audio call, which is given no volume of its own.
        musicSlider.OnValueChanged.AddListener(value =>
        {
            EngineLog.Log(string.Format(CultureInfo.CurrentCulture, "xxxxx musicSlider:{0}", value));
            SettingsData.MusicVolume = value;
            Singleton<AudioManager>.Instance?.SetBgmVolume();
        });
        sfxSlider = SliderAt(group, "SFX/Slider_Handle_Pink");
        sfxSlider.OnValueChanged.AddListener(value =>
        {
            EngineLog.Log(string.Format(CultureInfo.CurrentCulture, "xxxxx sfxSlider:{0}", value));
            SettingsData.SFXVolume = value;
            Singleton<AudioManager>.Instance?.SetEffectVolume();
        });

        // Each node shows the present state, so tapping it stores the opposite: the visible
        // Switch_On writes 0, after which RefreshUI shows Switch_Off.
        notificationSwitchOn = Switch(group, "Notification", "Switch_On", () => SettingsData.SwitchNotification = 0);
        notificationSwitchOff = Switch(group, "Notification", "Switch_Off", () => SettingsData.SwitchNotification = 1);
        screenshakeSwitchOn = Switch(group, "Screenshake", "Switch_On", () => SettingsData.SwitchScreenshake = 0);
        screenshakeSwitchOff = Switch(group, "Screenshake", "Switch_Off", () => SettingsData.SwitchScreenshake = 1);

        // Has to come after the six assignments above, because RefreshUI uses the sliders and
        // switch nodes without null checks.
        RefreshUI();
        tapCount = 0;
        // The title is optional; without it the view works but no taps are counted.
        if (Node.Find(TitlePath) is { } title) IUtils.bindClickEvent(title, OnTitleTap);
    }

    protected override void Render() => tapCount = 0;

    /// <summary>Puts the stored volumes and switches into the sliders and switch nodes.</summary>
    public void RefreshUI()
    {
        musicSlider!.Value = SettingsData.MusicVolume;
        sfxSlider!.Value = SettingsData.SFXVolume;
        notificationSwitchOn!.SetActive(SettingsData.SwitchNotification > 0);
        // Taken from the on node just set, so exactly one node of the pair is active.
        notificationSwitchOff!.SetActive(!notificationSwitchOn.ActiveSelf);
        screenshakeSwitchOn!.SetActive(SettingsData.SwitchScreenshake > 0);
        screenshakeSwitchOff!.SetActive(!screenshakeSwitchOn.ActiveSelf);
    }

    private static Slider SliderAt(Node group, string nodePath) =>
        group.FindRequired(nodePath).GetRequiredComponent<Slider>();

    /// <summary>
    /// Finds one switch node, binds its tap and returns it for RefreshUI to show or hide. A missing
    /// node throws, so Bind stops there.
    /// </summary>
    private Node Switch(Node group, string setting, string state, Action store)
    {
        var node = group.FindRequired(setting + "/" + state);
        IUtils.bindClickEvent(node, () =>
        {
            Play(SoundRes.click_btn);
            EngineLog.Log("xxxxx click " + setting + " " + state);
            // The store must be written first, because RefreshUI reads the new state back from it.
            store();
            RefreshUI();
        });
        return node;
    }

    private void OnTitleTap()
    {
        tapCount++;
        // The counter is not reset by a grant, hence the remainder: taps 10, 20 and 30 each add
        // 20, while closing at 9 and rendering again starts from 0. Without player data the tap
        // still counts but grants nothing.
        if (tapCount % TapsPerGrant == 0) Singleton<PlayerData>.Instance?.addPower(TapGrant);
    }
}
