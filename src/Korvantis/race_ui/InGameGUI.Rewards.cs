using System.Globalization;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>The race's coin rewards (doubled race coins, share bonus), remove-ads and the item counts the item controller reports.</summary>
public sealed partial class InGameGUI
{
    public const int ShareBonus = 100;

    /// <summary>
    /// After a completed rewarded video on the success panel: the race's coins were already paid once,
    /// so twice the coins are added now and the panels show the doubled amount.
    /// </summary>
    public void reward_video_add_coins()
    {
        int saved = PlayerPrefs.GetInt("total_coins");
        PlayerPrefs.SetInt("total_coins", saved + 2 * level_coins);
        level_coins *= 2;
        doubled_panel?.SetActive(true);
        string shown = level_coins.ToString(CultureInfo.InvariantCulture);
        if (double_coins_text is not null) double_coins_text.text = shown;
        if (game_end_total_coins is not null) game_end_total_coins.text = shown;
        show_values.RefreshAll();
    }

    public void share_add_coins()
    {
        PlayerPrefs.SetInt("total_coins", PlayerPrefs.GetInt("total_coins") + ShareBonus);
        total_coins += ShareBonus;
        show_values.RefreshAll();
    }

    public void share_close_btn() => share_us_panel?.SetActive(false);

    public void ok_pressed_share_added_coins()
    {
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(false);
    }

    public void ok_pressed_doubled() => doubled_panel?.SetActive(false);

    public void remove_ads()
    {
        if (!IsAlive(ads_obj)) ads_obj = GameObject.FindWithTag("ads_obj");
        if (IsAlive(ads_obj)) ads_obj!.SendMessage("buy_remove_ads");
    }

    /// <summary>Called by the item controller with the counts it keeps.</summary>
    public void set_items_gui_values(int air_strike_value, int medic_pack_value, int shield_count_value, int rocket, int grenade)
    {
        total_air_strikes = air_strike_value;
        total_medic_packs = medic_pack_value;
        total_shields = shield_count_value;
        total_rocket_pack = rocket;
        total_grenade_packs = grenade;
    }

    /// <summary>Never keeps more saved missiles than the race has left.</summary>
    public void check_for_rockets()
    {
        int saved = PlayerPrefs.HasKey("saved_missiles") ? PlayerPrefs.GetInt("saved_missiles") : 0;
        Log.Info(saved.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt("saved_missiles", Math.Min(saved, rocket_remaining));
    }
}
