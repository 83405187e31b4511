using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The car showroom: one car panel and one 3D model at a time, stepping through the cars, buying a
/// locked car with coins, equipping, the upgrade panel and the way on to the mode selection.
/// Car n uses entry n of every list; entry 0 is not a car.
/// </summary>
public sealed class weapon_selection : Component
{
    public static readonly Vector3 ShowroomGravity = new(0, -15, 0);

    public GameObject?[] guns = Array.Empty<GameObject?>();
    public characer_selection_env? cars_obj_script;
    public GameObject? main_menu, level_Selection_Panel, upgrade_panel, oneTimeOffer, not_enough_coinobj;

    /// <summary>The 3D stage (turntable, light, camera) shown with the showroom.</summary>
    public GameObject? showroom_stage;

    public int total_weapons = 4;
    public int current_weapon;
    public GameObject? ads_obj;
    public Vector3 orignal_gravity;
    public GameObject? playButtonSound;

    private bool _gravityChanged;

    protected override void Awake()
    {
        if (!PlayerPrefs.HasKey(SavedKeys.TimeOffer)) PlayerPrefs.SetInt(SavedKeys.TimeOffer, 0);
        ads_obj = GameObject.FindWithTag("ads_obj");
        total_weapons = guns.Length - 1;
    }

    protected override void OnEnable()
    {
        playButtonSound = MenuSounds.MainCamera();
        orignal_gravity = Physics.gravity;
        Physics.gravity = ShowroomGravity;
        _gravityChanged = true;
        Panels.Show(showroom_stage);
        show_values.RefreshAll();
        activate_weapon();
        set_game_data_values();
        if (GameManager.level_no == 3 && PlayerPrefs.GetInt(SavedKeys.TimeOffer) == 0)
        {
            Panels.Show(oneTimeOffer);
            PlayerPrefs.SetInt(SavedKeys.TimeOffer, 1);
        }
    }

    protected override void OnDisable()
    {
        if (_gravityChanged)
        {
            Physics.gravity = orignal_gravity;
            _gravityChanged = false;
        }
        Panels.Hide(showroom_stage);
    }

    /// <summary>Shows the panel and model of the selected car.</summary>
    public void activate_weapon()
    {
        int id = game_data.Instance?.ist_weapon_no ?? 1;
        for (int n = 1; n < guns.Length; n++) Panels.Set(guns[n], n == id);
        current_weapon = id;
        if (id == 0)
        {
            if (guns.Length > 0) Panels.Show(guns[0]);
            current_weapon = 1;
        }
        cars_obj_script?.make_charater_on(id);
    }

    /// <summary>
    /// Stores the shown car as the race car, when it is unlocked; a locked car is only looked at, so the
    /// selection (and the upgrade levels copied with it) stays the last unlocked car.
    /// </summary>
    public void set_game_data_values()
    {
        var data = game_data.Instance;
        if (data is null) return;
        if (CarUnlocks.IsUnlocked(current_weapon)) data.ist_weapon_no = current_weapon;
        int n = data.ist_weapon_no;
        data.ist_clip_size = PlayerPrefs.GetInt(SavedKeys.CarUpgrade(n, SavedKeys.ClipSize));
        data.ist_damage = PlayerPrefs.GetInt(SavedKeys.CarUpgrade(n, SavedKeys.Damage));
        data.ist_stability = PlayerPrefs.GetInt(SavedKeys.CarUpgrade(n, SavedKeys.Stability));
        data.zoom = PlayerPrefs.GetInt(SavedKeys.CarUpgrade(n, SavedKeys.Zoom));
    }

    public void next_weapon_btn_click()
    {
        Panels.Hide(Panel(current_weapon));
        current_weapon = current_weapon + 1 > total_weapons ? 1 : current_weapon + 1;
        ShowCurrent();
    }

    public void prev_weapon_btn_click()
    {
        Panels.Hide(Panel(current_weapon));
        int old = current_weapon;
        current_weapon--;
        if (old == 1 || current_weapon < 0) current_weapon = total_weapons;
        ShowCurrent();
    }

    /// <summary>
    /// Jumps to car <paramref name="wep_no"/> (car 1 above the highest); the model stays as it is. A
    /// message without an argument lands here too (messages prefer this form) and steps to the next car.
    /// </summary>
    public void next_weapon_btn_click(int? wep_no)
    {
        if (wep_no is null)
        {
            next_weapon_btn_click();
            return;
        }
        Panels.Hide(Panel(current_weapon));
        current_weapon = wep_no.Value > total_weapons ? 1 : wep_no.Value;
        Panels.Show(Panel(current_weapon));
    }

    private void ShowCurrent()
    {
        Panels.Show(Panel(current_weapon));
        if (cars_obj_script is not null)
        {
            cars_obj_script.make_allcharater_off();
            cars_obj_script.make_charater_on(current_weapon);
        }
        MenuSounds.Whoosh(playButtonSound);
    }

    private GameObject? Panel(int n) => n >= 0 && n < guns.Length ? guns[n] : null;

    public void buy_weapon(Text? coins_req)
    {
        int coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins, 0);
        if (!Panels.TryPrice(coins_req?.text, out int price))
        {
            Log.Warning("car price \"" + (coins_req?.text ?? "") + "\" is not a whole number; nothing bought");
            return;
        }
        if (coins >= price)
        {
            PlayerPrefs.SetInt(SavedKeys.CarUnlocked(current_weapon), 1);
            if (game_data.Instance is { } data) data.ist_weapon_no = current_weapon;
            for (int n = 1; n < guns.Length; n++) Panels.Hide(guns[n]);
            activate_weapon();
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, coins - price);
            show_values.RefreshAll();
        }
        else if (EngineObject.IsAlive(not_enough_coinobj))
        {
            not_enough_coinobj!.SetActive(true);
            cars_obj_script?.make_allcharater_off();
        }
        MenuSounds.Career(playButtonSound);
    }

    public void next_pressed()
    {
        set_game_data_values();
        cars_obj_script?.make_allcharater_off();
        gameObject.SetActive(false);
        Panels.Show(level_Selection_Panel);
        MenuSounds.Career(playButtonSound);
    }

    public void back_pressed()
    {
        gameObject.SetActive(false);
        Panels.Show(main_menu);
        cars_obj_script?.make_allcharater_off();
        MenuSounds.Back(playButtonSound);
    }

    public void upgrade_weapon(int weapon_num)
    {
        GameManager.weapon_upgrade_no = weapon_num;
        Panels.Show(upgrade_panel);
        MenuSounds.Click(playButtonSound);
    }

    public void on_character() => cars_obj_script?.make_charater_on(current_weapon);

    public void show_total_coins() => show_values.RefreshAll();

    public void rate_us_pressed()
    {
        links.Open(links.rate_us_link);
        MenuSounds.Click(playButtonSound);
    }

    public void unlock_All()
    {
        if (!EngineObject.IsAlive(ads_obj)) return;
        ads_obj!.SendMessage("get_callback_gameobject", gameObject);
        ads_obj.SendMessage("buy_unlock_all_characters");
    }

    /// <summary>Redraws the carousel's locks and values after a purchase unlocked cars.</summary>
    public void refresh_after_purchase()
    {
        show_values.RefreshAll();
        activate_weapon();
        set_game_data_values();
    }

    public void purchased_complete_unlock_characters()
    {
        for (int n = 0; n <= total_weapons; n++) PlayerPrefs.SetInt(SavedKeys.CarUnlocked(n), 1);
        for (int n = 1; n < guns.Length; n++) Panels.Hide(guns[n]);
        activate_weapon();
        set_game_data_values();
        PlayerPrefs.SetInt(SavedKeys.AllCarsBought, 1);
    }
}

/// <summary>The lock display of one car panel: the price and buy button while locked, the equip buttons once bought.</summary>
public sealed class guns : Component
{
    public int this_weapon_no = 1;
    public GameObject? locked_obj, unlocked_obj;
    public string weapon_string = "";

    private string Key => SavedKeys.CarUnlocked(this_weapon_no);

    protected override void Awake()
    {
        weapon_string = this_weapon_no.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!PlayerPrefs.HasKey(Key)) PlayerPrefs.SetInt(Key, 0);
        if (this_weapon_no == 1) PlayerPrefs.SetInt(Key, 1);
    }

    protected override void OnEnable()
    {
        bool unlocked = PlayerPrefs.GetInt(Key) != 0;
        Panels.Set(locked_obj, !unlocked);
        Panels.Set(unlocked_obj, unlocked);
    }
}

/// <summary>The equip button of a car panel and the badge of the equipped car.</summary>
public sealed class equip_weapon_buttons : Component
{
    public GameObject? equip_btn_obj, equiped_btn_obj;
    public int my_weapon_no = -1;
    public int weapon_no;

    protected override void Start() => Refresh();
    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        weapon_no = game_data.Instance?.ist_weapon_no ?? 1;
        my_weapon_no = GetComponent<guns>()?.this_weapon_no ?? my_weapon_no;
        bool equipped = weapon_no == my_weapon_no;
        Panels.Set(equiped_btn_obj, equipped);
        Panels.Set(equip_btn_obj, !equipped);
    }

    public void btn_equip()
    {
        EngineObject.FindObjectOfType<weapon_selection>()?.gameObject.SendMessage("set_game_data_values");
        Refresh();
        MenuSounds.Click();
    }
}

/// <summary>The showroom's 3D car models (on the object tagged "selection_cars"): one shown at a time.</summary>
public sealed class characer_selection_env : Component
{
    public GameObject?[] characters = Array.Empty<GameObject?>();

    public void make_charater_on(int id)
    {
        make_allcharater_off();
        if (characters.Length == 0) return;
        if (id >= 0 && id < characters.Length) Panels.Show(characters[id]);
    }

    public void make_allcharater_off()
    {
        foreach (var c in characters) Panels.Hide(c);
    }
}
