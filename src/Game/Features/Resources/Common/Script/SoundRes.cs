/// <summary>Clip names under "Common/Sounds/" for <see cref="AudioManager.PlaySound"/>.</summary>
public class SoundRes
{
    /// <summary>
    /// Played when a pop-up's backdrop, close button or ad button is clicked.
    /// </summary>
    public static string click_btn = "bubble_effect_04";
    public static string b_pass = "b_pass";
    public static string sound_common_sfx_error = "sound_common_sfx_error";
    public static string b_check_ok = "sound_result_sfx_levelup";
    public static string b_start = "sound_common_sfx_swipe";
    public static string b_pass_win = "sound_common_sfx_get_skinmp3";
    public static string b_touch_move = "sound_play_sfx_ball_launch";
    public static string t_complete = "chime_bell_positive_ring_02";
    public static string t_add_coin = "coin_bag_ring_gemstone_item_13";
    public static string t_add_score = "ui_menu_button_confirm_02";
    public static string t_unlock = "ui_menu_button_scroll_05";
    public static string b_miss = "b_miss";
    /// <summary>
    /// ViewPowerGet plays this after it has added the rewarded energy.
    /// </summary>
    public static string b_got = "b_got";
    public static string t_build = "t_build";
    public static string t_lose = "t_lose";
    public static string t_win = "t_win";

    /// <summary>
    /// Being the sole constructor and private, it keeps other classes from creating or deriving
    /// from this one; the names are read through the type.
    /// </summary>
    private SoundRes()
    {
    }
}
