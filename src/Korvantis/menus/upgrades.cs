/*
 * Shows and sells car upgrades, whose levels are saved in PlayerPrefs under a key made from the
 * car number and the upgrade name. The panel shows one car's page, and the rows on it read their
 * level each time they are enabled. Only the inventory row sells: it takes coins, saves the next
 * level and redraws itself, or opens the popup for too few coins. The other bars and pips only
 * display a level, and a bar's fill can also be turned into a stat text.
 */
using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>The upgrade panel: shows the upgrade page of the car chosen in the showroom.</summary>
public sealed class weapons_upgrade : Component
{
    public GameObject?[] guns = Array.Empty<GameObject?>();
    public int current_weapon;
    public GameObject? weapons_selection_panel;

    protected override void OnEnable()
    {
        // Shows the page whose index equals the chosen number and hides the rest; a number outside
        // the array hides them all.
        for (int i = 0; i < guns.Length; i++) Panels.Set(guns[i], i == GameManager.weapon_upgrade_no);
        current_weapon = GameManager.weapon_upgrade_no;
    }

    public void back_pressed()
    {
        GameObject.FindWithTag("custom_banner")?.SendMessage("screen_change", null, false);
        for (int i = 1; i < guns.Length; i++) Panels.Hide(guns[i]);
        gameObject.SetActive(false);
        MenuSounds.Click();
    }
}

/// <summary>One upgrade row: the level bar, the price of the next level and the upgrade button.</summary>
public sealed class inventory : Component
{
    public int weapon_number = 1;
    public string inventory_name = "";
    /// <summary>
    /// Replaced in Awake by the PlayerPrefs key of this upgrade, so a value set beforehand is lost.
    /// </summary>
    public string weapon_name = "";
    public int initial_value = 1;
    public int final_value = 3;
    public int[] upgrade_prices = Array.Empty<int>();
    public Image? bar_image;
    public Text? upgrade_price_text;
    public GameObject? upgrade_btn, not_enough_coinobj, weapon_upgrade_panel;
    public int next_invent_no;

    protected override void Awake()
    {
        weapon_name = SavedKeys.CarUpgrade(weapon_number, inventory_name);
        // Writes the starting level only when none is saved, so bought levels survive. It must run
        // before fill_bar, which reads the same key.
        if (!PlayerPrefs.HasKey(weapon_name)) PlayerPrefs.SetInt(weapon_name, initial_value);
    }

    protected override void OnEnable() => fill_bar();

    public void fill_bar()
    {
        int level = PlayerPrefs.GetInt(weapon_name);
        // Each level fills a fifth of the bar: level 3 gives 0.6, and a full bar would be level 5.
        if (bar_image is not null) bar_image.fillAmount = level * 0.2f;
        if (level < final_value)
        {
            int next = level + 1;
            if (upgrade_price_text is not null)
                upgrade_price_text.text = next >= 0 && next < upgrade_prices.Length ? upgrade_prices[next].ToString(CultureInfo.InvariantCulture) : "";
            // The level that upgrade_pressed will save, so it has to be current before each press.
            next_invent_no = next;
        }
        else
        {
            Panels.Hide(upgrade_btn);
            if (upgrade_price_text is not null) upgrade_price_text.text = Language_Changer_Manager.Translate("UPGRADED");
            next_invent_no = level;
        }
    }

    public void upgrade_pressed()
    {
        int coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins, 0);
        // The price charged is the one printed on the label, so the label must hold a plain whole
        // number. Text such as the "UPGRADED" notice is refused here.
        if (!Panels.TryPrice(upgrade_price_text?.text, out int price))
        {
            Log.Warning("upgrade price \"" + (upgrade_price_text?.text ?? "") + "\" of " + weapon_name + " is not a whole number; nothing bought");
            return;
        }
        if (coins >= price)
        {
            // With 1200 coins at level 1 and a label of 500, level 2 and 700 coins are saved.
            // Redrawing the row changes the label to the next price, which is harmless because
            // price and coins were read before.
            PlayerPrefs.SetInt(weapon_name, next_invent_no);
            fill_bar();
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, coins - price);
            // Sent after the new balance is saved, so the showroom can read the reduced total.
            ShowroomOf()?.SendMessage("show_total_coins");
        }
        else if (EngineObject.IsAlive(not_enough_coinobj))
        {
            not_enough_coinobj!.SetActive(true);
            // Tells the popup which panel to show again when it closes; the showroom cars are
            // switched off meanwhile.
            not_enough_coinobj.SendMessage("set_prev_panel", weapon_upgrade_panel);
            GameObject.FindWithTag("selection_cars")?.GetComponent<characer_selection_env>()?.make_allcharater_off();
        }
    }

    private GameObject? ShowroomOf() => transform.root.Find("Weapon_Selection")?.gameObject
                                        ?? FindChildNamed(transform.root, "Weapon_Selection");

    /// <summary>
    /// Searches depth first: a child's whole subtree is tried before its next sibling. The starting
    /// transform itself is not tested, and null means no match.
    /// </summary>
    private static GameObject? FindChildNamed(Transform t, string name)
    {
        foreach (var c in t.children)
        {
            if (c.gameObject.name == name) return c.gameObject;
            var deeper = FindChildNamed(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}

/// <summary>A bar that shows an upgrade level.</summary>
public sealed class bar_fill : Component
{
    public int weapon_number = 1;
    public string inventory_name = "";
    public int initial_value = 1;
    public int final_value = 3;
    public Image? bar_image;
    public string weapon_name = "";

    protected override void Awake()
    {
        weapon_name = SavedKeys.CarUpgrade(weapon_number, inventory_name);
        if (!PlayerPrefs.HasKey(weapon_name)) PlayerPrefs.SetInt(weapon_name, initial_value);
    }

    protected override void OnEnable()
    {
        int level = PlayerPrefs.GetInt(weapon_name);
        if (game_data.Instance is { } data) data.ist_clip_size = level;
        if (bar_image is not null) bar_image.fillAmount = level * 0.2f;
    }
}

/// <summary>Pips for the "clipsize" level of a car, with the price of the next level.</summary>
public sealed class clip_size_controller : Component
{
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public Text? upgrade_price_text;
    public GameObject? upgrade_btn;
    public GameObject?[] blips = Array.Empty<GameObject?>();
    public int[] upgrade_prices = Array.Empty<int>();
    /// <summary>
    /// Holds only the car number as text; the saved level is reached through Key.
    /// </summary>
    public string weapon_name = "";

    private string Key => SavedKeys.CarUpgrade(weapon_number, SavedKeys.ClipSize);

    protected override void Awake()
    {
        weapon_name = weapon_number.ToString(CultureInfo.InvariantCulture);
        if (!PlayerPrefs.HasKey(Key)) PlayerPrefs.SetInt(Key, initial_value);
    }

    protected override void OnEnable()
    {
        int level = PlayerPrefs.GetInt(Key);
        // Entry 0 is left alone, so pip numbers match levels: level 2 lights entries 1 and 2.
        for (int i = 1; i < blips.Length; i++) Panels.Set(blips[i], i <= level);
        if (level < final_value)
        {
            Panels.Show(upgrade_btn);
            // As in inventory, the price sits at the index of the next level, and a missing entry
            // prints nothing.
            if (upgrade_price_text is not null)
                upgrade_price_text.text = level + 1 < upgrade_prices.Length ? upgrade_prices[level + 1].ToString(CultureInfo.InvariantCulture) : "";
        }
        else
        {
            Panels.Hide(upgrade_btn);
            if (upgrade_price_text is not null) upgrade_price_text.text = "";
        }
    }
}

/// <summary>Turns a bar's fill into a stat: "6 /10", or "360 KM/H" for a speed bar.</summary>
public sealed class inventory_handler : Component
{
    public Image? fill_bar;
    public Text? percentage_txt;
    public bool is_speed;

    protected override void Start()
    {
        if (fill_bar is null || percentage_txt is null) return;
        // Read once at Start, so later changes of the bar do not reach the text.
        percentage_txt.text = Format(fill_bar.fillAmount, is_speed);
    }

    public static string Format(float fill, bool speed)
    {
        // Scales the fill to tenths and cuts off the fraction: 0.6 gives 6, or 360 KM/H, and 0.65
        // also gives 6. The small addition keeps a float result just under a whole number from
        // dropping to the one below.
        int v = (int)(fill / 10f * 100f + 1e-4f);
        return speed
            ? (v * 60).ToString(CultureInfo.InvariantCulture) + " KM/H"
            : v.ToString(CultureInfo.InvariantCulture) + " /10";
    }
}
