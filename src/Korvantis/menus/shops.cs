/*
 * Sells coin packs and products through the purchase object, sells items for saved coins, and
 * keeps the race's item counts in step with what is saved. For packs and unlocks the coin shop
 * first names itself as the receiver of the reply, then sends the purchase message. The item store
 * writes a purchase to PlayerPrefs, then reloads its totals, the value displays and, in the race,
 * the item controller. That controller works on copies of the counts, saves each use and reports
 * to the race interface. A player short of coins goes from the item store to the coin shop, whose
 * close leads back.
 */
using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The coin shop (on the object tagged "nec"): coin packs and the unlock and remove-ads products,
/// bought through the purchase object tagged "ads_obj". Without that object nothing is sent.
/// </summary>
public sealed partial class nec_selection : Component
{
    public int[] coins_count = Array.Empty<int>();
    public string[] buy_prices = Array.Empty<string>();
    public Text?[] pack_coins_text_fields = Array.Empty<Text?>();
    public Text?[] pack_price_text_fields = Array.Empty<Text?>();
    public GameObject? unlock_cars_btn, unlocked_levels_btn;
    public GameObject? ads_obj;

    protected override void Awake() => FillLabels();

    protected override void Start()
    {
        FillLabels();
        ads_obj = GameObject.FindWithTag("ads_obj");
    }

    private void FillLabels()
    {
        // Stops at the shorter of the two arrays, so a label without a matching value keeps its
        // text. A count of 12500 prints as "12,500" in any system language.
        for (int i = 0; i < pack_coins_text_fields.Length && i < coins_count.Length; i++)
            if (pack_coins_text_fields[i] is { } t) t.text = coins_count[i].ToString("N0", CultureInfo.InvariantCulture);
        for (int i = 0; i < pack_price_text_fields.Length && i < buy_prices.Length; i++)
            if (pack_price_text_fields[i] is { } t) t.text = buy_prices[i];
        // Looks the object up by tag instead of using ads_obj, because Awake also calls this
        // method and the field is only filled in Start.
        GameObject.FindWithTag("ads_obj")?.SendMessage("get_values_of_coins");
    }

    protected override void OnEnable()
    {
        // A missing flag is stored as 0, not bought. Only the value 1 hides a button, and nothing
        // here shows it again.
        if (!PlayerPrefs.HasKey(SavedKeys.UnlockCarsBought)) PlayerPrefs.SetInt(SavedKeys.UnlockCarsBought, 0);
        if (PlayerPrefs.GetInt(SavedKeys.UnlockCarsBought) == 1) Panels.Hide(unlock_cars_btn);
        if (!PlayerPrefs.HasKey(SavedKeys.UnlockLevelsBought)) PlayerPrefs.SetInt(SavedKeys.UnlockLevelsBought, 0);
        if (PlayerPrefs.GetInt(SavedKeys.UnlockLevelsBought) == 1) Panels.Hide(unlocked_levels_btn);
    }

    public void buy_coins_pack_one() => Pack("pack one", "buy_cash_pack_1");
    public void buy_coins_pack_two() => Pack("pack two", "buy_cash_pack_2");
    public void buy_coins_pack_three() => Pack("pack three", "buy_cash_pack_3");
    public void buy_coins_pack_fourth() => Pack("pack fourth", "buy_cash_pack_4");
    public void buy_coins_pack_fifth() => Pack("pack fifth", "buy_cash_pack_5");

    private void Pack(string line, string message)
    {
        Log.Info(line);
        WithCallback(message);
    }

    public void unlock_levels() => WithCallback("buy_unlock_levels");
    public void unlock_cars() => WithCallback("buy_unlock_cars");

    public void remove_ads()
    {
        // Sent without get_callback_gameobject, so this request does not register the shop as the
        // receiver of a reply.
        if (Purchaser() is { } p) p.SendMessage("buy_remove_ads");
    }

    private void WithCallback(string message)
    {
        var p = Purchaser();
        if (p is null) return;
        // The receiver must be registered before the purchase message goes out, or the purchase
        // object would not yet know whom to answer.
        p.SendMessage("get_callback_gameobject", gameObject);
        p.SendMessage(message);
    }

    private GameObject? Purchaser()
    {
        // The kept reference can be missing or belong to a destroyed object, so it is looked up
        // again when it is not alive. Callers then need only a null test.
        if (!EngineObject.IsAlive(ads_obj)) ads_obj = GameObject.FindWithTag("ads_obj");
        return EngineObject.IsAlive(ads_obj) ? ads_obj : null;
    }

    public void turn_off_cars_btn() => Panels.Hide(unlock_cars_btn);
    public void turn_off_levels_btn() => Panels.Hide(unlocked_levels_btn);
    public void show_val() => show_values.RefreshAll();
    public void enable_Tick_btn(int index) { }
}

/// <summary>The item store (on the object tagged "store"): medic packs and air strikes for coins.</summary>
public sealed class store_selection : Component
{
    public GameObject? nec_panel;
    public bool is_game_play;
    public int total_coins, total_medi_pack, total_air_strike_pack, total_rocket_pack, total_grenade_pack;
    public GameObject? prev_panel, prev_panel_1;

    /// <summary>
    /// Set at the end of Start. Until then is_game_play is not decided, so OnEnable must not act on
    /// it.
    /// </summary>
    private bool _started;

    protected override void Start()
    {
        // The race scene's car is tagged "car", not "Player": the race scene itself also counts, or the
        // race's item controller would keep counts from before a purchase and write them back.
        is_game_play = GameObject.FindWithTag("Player") is not null || SceneManager.GetActiveSceneName() == RaceScene.Name;
        // Needs is_game_play from the step above, since ReadCounts uses it to decide whether to
        // update the race's item controller.
        ReadCounts();
        if (is_game_play) Time.timeScale = 0f;
        _started = true;
    }

    protected override void OnEnable()
    {
        if (!_started) return; // the first showing is handled at the first frame
        if (is_game_play) Time.timeScale = 0f;
        ReadCounts();
    }

    /// <summary>
    /// Sets normal time in the menu as well as in the race. Every way of hiding the store resumes
    /// time through this, so the button methods do not do it themselves.
    /// </summary>
    protected override void OnDisable() => Time.timeScale = 1f;

    private void ReadCounts()
    {
        total_coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        total_medi_pack = PlayerPrefs.GetInt(SavedKeys.MedicPacks);
        total_air_strike_pack = PlayerPrefs.GetInt(SavedKeys.AirStrikes);
        total_rocket_pack = PlayerPrefs.GetInt(SavedKeys.Rockets);
        total_grenade_pack = PlayerPrefs.GetInt(SavedKeys.Grenades);
        show_values.RefreshAll();
        // The controller saves its own copy minus one at each use. With a stale 2 in it and 5 air
        // strikes saved after a purchase, the next strike would save 1, so it must reload here.
        if (is_game_play) EngineObject.FindObjectOfType<store_item_controller>()?.calculate_variable_values();
    }

    public void buy_medic_pack(GameObject? obj_clicked) => Buy(obj_clicked, SavedKeys.MedicPacks, total_medi_pack);
    public void buy_air_strike_pack(GameObject? obj_clicked) => Buy(obj_clicked, SavedKeys.AirStrikes, total_air_strike_pack);

    /// <summary>The race store's grenade tab, where the race's grenade button sends a player who has none.</summary>
    public void buy_grenade_pack(GameObject? obj_clicked) => Buy(obj_clicked, SavedKeys.Grenades, total_grenade_pack);

    /// <summary>
    /// Buys one pack: key names the saved count to raise, and count is its value at the last
    /// ReadCounts. The price and pack size come from the clicked button's purchase_meta.
    /// </summary>
    private void Buy(GameObject? clicked, string key, int count)
    {
        // The balance is read afresh, because coins may have been added or spent elsewhere since
        // the totals were loaded.
        total_coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        var meta = clicked?.GetComponent<purchase_meta>();
        if (meta is null)
        {
            Log.Warning("item button " + (clicked?.name ?? "(none)") + " has no purchase_meta; nothing bought");
            return;
        }
        // A balance equal to the price is enough and leaves 0 coins.
        if (total_coins < meta.price)
        {
            Panels.Show(nec_panel);
            // Makes the coin shop return here: its ok_pressed activates this object again, and
            // OnEnable then pauses the race and reloads the balance.
            if (EngineObject.IsAlive(nec_panel)) nec_panel!.SendMessage("set_prev_panel", gameObject);
            gameObject.SetActive(false);
        }
        else
        {
            // With 500 coins, 2 kits and a pack of 3 for 200, this saves 300 coins and 5 kits.
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, total_coins - meta.price);
            PlayerPrefs.SetInt(key, count + meta.number_of_items);
            // Reloads the totals at once, because the next purchase adds to them; with the old
            // count, a second pack would overwrite the first.
            ReadCounts();
        }
        MenuSounds.Click();
    }

    public void play_btn_pressed()
    {
        if (is_game_play)
        {
            var arbiter = GameObject.FindWithTag("ingamegui")?.GetComponent<GameManager>();
            // The panels behind the store come back only while the race is still running. After
            // its end, or without a GameManager, the store just closes.
            if (arbiter is not null && !arbiter.is_game_ended())
            {
                Panels.Show(prev_panel);
                Panels.Show(prev_panel_1);
            }
        }
        gameObject.SetActive(false);
        MenuSounds.Click();
    }

    public void back_pressed()
    {
        // In the race the previous panel is left as it is; only the menu needs it shown again.
        if (!is_game_play) Panels.Show(prev_panel);
        gameObject.SetActive(false);
        MenuSounds.Click();
    }

    public void back_simple() => gameObject.SetActive(false);
    public void header_off() => gameObject.SetActive(false);
    public void set_prev_panel(GameObject? obj) => prev_panel = obj;
    public void set_prev_1_panel(GameObject? obj) => prev_panel_1 = obj;
    /// <summary>
    /// Unlike set_prev_panel, this also closes the store, which resumes time through OnDisable.
    /// </summary>
    public void prev_panel_store(GameObject? obj) { prev_panel = obj; gameObject.SetActive(false); }
    public void prev_panel_1_store(GameObject? obj) { prev_panel_1 = obj; gameObject.SetActive(false); }

    public void open_nec_panel()
    {
        // Opens the coin shop on top: the store stays active and, unlike in Buy, the shop is not
        // told where to return.
        if (!Panels.IsShown(nec_panel)) Panels.Show(nec_panel);
    }

    public void button_item_clicked(int index) { }

    /// <summary>
    /// The tab pages of the store, entry n for tab n as the race interface numbers them (1 medic kits,
    /// 2 air strikes, 3 grenades); an empty entry is no tab. A tab shows its page and hides the others.
    /// </summary>
    public GameObject?[] tab_pages = Array.Empty<GameObject?>();

    public void open_store_panel_no(int index)
    {
        if (tab_pages.Length == 0) return; // a store without tabs (the menu's)
        if (index < 0 || index >= tab_pages.Length || tab_pages[index] is null)
        {
            // Falls back to the first filled entry. With entry 0 empty and pages at 1 to 3, a
            // request for 0 or 7 shows tab 1. If all entries are empty this gives -1, which
            // matches no page below.
            int first = Array.FindIndex(tab_pages, p => p is not null);
            Log.Warning("store: there is no tab " + index + "; tab " + first + " shows");
            index = first;
        }
        for (int i = 0; i < tab_pages.Length; i++) Panels.Set(tab_pages[i], i == index);
    }
}

/// <summary>The price and pack size of one item button.</summary>
public sealed class purchase_meta : Component
{
    public Text? text_label;
    public int number_of_items = 1;
    public int price;

    protected override void Start()
    {
        // The label is written once from price. Buy charges the price field, not this text.
        if (text_label is not null) text_label.text = price.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The race's item counts: consumes items for the race interface and reports the counts to it.</summary>
public sealed class store_item_controller : Component
{
    public int air_strike_count, medic_pack_count, grenade_count, shield_count, rocket_count;
    public GameObject? item_picker, player;
    public InGameGUI? gui_script;
    public bool can_bombar;

    protected override void Start()
    {
        // Loads the counts first; the report inside it is skipped while gui_script is unset, so
        // Start reports again once the interface has been found.
        calculate_variable_values();
        gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        Report();
        can_bombar = true;
        player = GameObject.FindWithTag("Player");
    }

    public void calculate_variable_values()
    {
        air_strike_count = PlayerPrefs.GetInt(SavedKeys.AirStrikes);
        medic_pack_count = PlayerPrefs.GetInt(SavedKeys.MedicPacks);
        grenade_count = PlayerPrefs.GetInt(SavedKeys.Grenades);
        shield_count = PlayerPrefs.GetInt(SavedKeys.Shields);
        Report();
    }

    // Air strikes, medic packs, shields, rockets, grenades: the race interface's order.
    private void Report()
    {
        // Lets the counts be loaded before the interface exists or after it is destroyed.
        if (!EngineObject.IsAlive(gui_script)) return;
        gui_script!.set_items_gui_values(air_strike_count, medic_pack_count, shield_count, rocket_count, grenade_count);
    }

    public void bombard_enemies()
    {
        // Keeps the saved count from going below zero. Each use is saved at once, so leaving the
        // race does not give the item back.
        if (air_strike_count <= 0) return;
        air_strike_count--;
        PlayerPrefs.SetInt(SavedKeys.AirStrikes, air_strike_count);
        Report();
    }

    public void consume_air_strike() => bombard_enemies();

    public void consume_grenade()
    {
        if (grenade_count > 0)
        {
            grenade_count--;
            if (EngineObject.IsAlive(item_picker)) item_picker!.SendMessage("Grenade", null, false);
            PlayerPrefs.SetInt(SavedKeys.Grenades, grenade_count);
        }
        // Runs even with no grenades left, so the interface is brought up to date on each press.
        Report();
    }

    public void use_medic_kit()
    {
        // Without a living player object the kit is kept: nothing is sent, counted or saved.
        if (!EngineObject.IsAlive(player) || medic_pack_count <= 0) return;
        player!.SendMessage("use_medic_kit", null, false);
        medic_pack_count--;
        PlayerPrefs.SetInt(SavedKeys.MedicPacks, medic_pack_count);
        Report();
    }

    public void consume_rocket() { }
}
