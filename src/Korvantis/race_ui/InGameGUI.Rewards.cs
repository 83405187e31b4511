using System.Globalization;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>The race's coin rewards (doubled race coins, share bonus), links, remove-ads and the item buttons.</summary>
public sealed partial class InGameGUI
{
    public const int ShareBonus = 100;

    /// <summary>
    /// After a completed rewarded video on the success panel: the race's coins were already paid once,
    /// so twice the coins are added now and the panels show the doubled amount.
    /// </summary>
    public void reward_video_add_coins()
    {
        int saved = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        PlayerPrefs.SetInt(SavedKeys.TotalCoins, saved + 2 * level_coins);
        level_coins *= 2;
        doubled_panel?.SetActive(true);
        string shown = level_coins.ToString(CultureInfo.InvariantCulture);
        if (double_coins_text is not null) double_coins_text.text = shown;
        if (game_end_total_coins is not null) game_end_total_coins.text = shown;
        show_values.RefreshAll();
    }

    /// <summary>The win card's SHARE button: it opens the share offer (shown only until the player has shared once).</summary>
    public GameObject? share_offer_btn;

    public void open_share_offer()
    {
        share_us_panel?.SetActive(true);
        Click();
    }

    public void share_game()
    {
        PlayerPrefs.SetInt(SavedKeys.SharePrompted, 1);
        FindObjectOfType<Share>()?.share_game();
        share_add_coins();
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(true);
        // the bonus is paid once: the offer does not come back
        share_offer_btn?.SetActive(false);
    }

    /// <summary>Shares without a bonus.</summary>
    public void simple_share() => FindObjectOfType<Share>()?.share_game();

    public void share_add_coins()
    {
        PlayerPrefs.SetInt(SavedKeys.TotalCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins) + ShareBonus);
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

    public void rate_us_pressed()
    {
        PlayerPrefs.SetInt(SavedKeys.RatePressed, 1);
        links.Open(links.rate_us_link);
        rate_us_panel?.SetActive(false);
        Click();
    }

    public void open_more_games() => links.Open(links.more_games_link1);
    public void open_privacy_link() => links.Open(links.privacy_link);

    public void remove_ads()
    {
        if (!IsAlive(ads_obj)) ads_obj = GameObject.FindWithTag("ads_obj");
        if (IsAlive(ads_obj)) ads_obj!.SendMessage("buy_remove_ads");
    }

    /// <summary>The item controller's message form: air strikes, medic packs, shields, rockets, grenades.</summary>
    public void set_items_gui_values(int[] counts)
    {
        if (counts is not { Length: 5 })
        {
            Log.Warning("InGameGUI: set_items_gui_values needs 5 counts, got " + (counts?.Length ?? 0) + "; ignored");
            return;
        }
        set_items_gui_values(counts[0], counts[1], counts[2], counts[3], counts[4]);
    }

    /// <summary>The item buttons' count texts, shown again whenever the item controller reports.</summary>
    public readonly List<show_values> item_counts = new();

    /// <summary>Called by the item controller with the counts it keeps.</summary>
    public void set_items_gui_values(int air_strike_value, int medic_pack_value, int shield_count_value, int rocket, int grenade)
    {
        total_air_strikes = air_strike_value;
        total_medic_packs = medic_pack_value;
        total_shields = shield_count_value;
        total_rocket_pack = rocket;
        total_grenade_packs = grenade;
        foreach (var count in item_counts) count.show();
    }

    /// <summary>Never keeps more saved missiles than the race has left.</summary>
    public void check_for_rockets()
    {
        int saved = PlayerPrefs.HasKey(SavedKeys.SavedMissiles) ? PlayerPrefs.GetInt(SavedKeys.SavedMissiles) : 0;
        Log.Info(saved.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(SavedKeys.SavedMissiles, Math.Min(saved, rocket_remaining));
    }

    // ---- item buttons: use the item when there is one, otherwise open the item store on its tab ----

    public void air_strike_pressed()
    {
        total_air_strikes = PlayerPrefs.GetInt(SavedKeys.AirStrikes);
        if (total_air_strikes <= 0)
        {
            OpenItemStore(2);
            return;
        }
        store_controller?.bombard_enemies();
        if (PlayerPrefs.GetInt(SavedKeys.Tutorial) == 6) GameObject.FindWithTag("tutorial")?.SendMessage("mini_map");
    }

    public void medi_kit_pressed()
    {
        total_medic_packs = PlayerPrefs.GetInt(SavedKeys.MedicPacks);
        if (total_medic_packs > 0) store_controller?.use_medic_kit();
        else OpenItemStore(1);
    }

    public void grenade_pressed()
    {
        total_grenade_packs = PlayerPrefs.GetInt(SavedKeys.Grenades);
        if (total_grenade_packs > 0) store_controller?.consume_grenade();
        else OpenItemStore(3);
    }

    public void rocket_launcher_used() => store_controller?.bombard_enemies();

    public void refresh_values() => store_controller?.calculate_variable_values();

    private void OpenItemStore(int tab)
    {
        GameObject.FindWithTag("Player")?.SendMessage("CrossHairOff");
        if (store_panel is null) return;
        store_panel.SetActive(true);
        store_panel.SendMessage("open_store_panel_no", tab);
    }
}
