/*
 * Runs a car carousel as a small state machine. OnEnable clears the display, takes the car number
 * from game_data and starts that model from the left; the arrow handlers only set a direction
 * flag, and Update does the driving, swaps cars at the side point and halts the new one near the
 * middle. The Move_ flags and current_character are the state these methods share, and at most one
 * flag is set at a time. Direct picks and Switch clear the flags and place the car in the middle
 * at once. The choice reaches game_data through set_game_data_values, which skips locked cars, or
 * through a purchase.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The animated car carousel: the chosen car drives in from the left to the middle; the arrows send
/// it off to one side and bring the next one in from the other. Cars are numbered from 1.
/// </summary>
public sealed class character_selection : Component
{
    /// <summary>
    /// Local units per second: at 6, a frame of 0.02 s moves the car 0.12 units.
    /// </summary>
    public float speed = 6f;
    public GameObject? Right_Point, Left_Point, Mid_Point;
    /// <summary>
    /// Wrapping relies on this number and not on the array lengths. Car numbers are used directly
    /// as indexes, so 2 cars need arrays of 3 elements, with slot 0 outside the numbering.
    /// </summary>
    public int total_characters = 2;
    public int current_character = 1;
    public GameObject?[] guns = Array.Empty<GameObject?>();
    public GameObject?[] Players = Array.Empty<GameObject?>();
    /// <summary>
    /// Arrival tolerance in local units. It is compared with the X distance alone at the side
    /// points, but with the full distance at the middle.
    /// </summary>
    public float min_Pos = 2f;
    public bool Character_Selected, Move_Right, Move_Left, Move_Mid, Cancel_Updates;
    public Image?[] btns_Character = Array.Empty<Image?>();
    public string? Normal_Char_Sprite, Selected_Char_Sprite;
    public Color Normal_Char_Color = UiStyle.Secondary, Selected_Char_Color = UiStyle.Primary;
    public GameObject? not_enough_coinobj, loading_panel, LevelSelectionPanel, ads_obj;
    public characer_selection_env? env;

    protected override void OnEnable()
    {
        env ??= GameObject.FindWithTag("characters")?.GetComponent<characer_selection_env>();
        HideAll();
        ads_obj = GameObject.FindWithTag("ads_obj");
        show_values.RefreshAll();
        // Must come before set_game_data_values: it copies the stored car into current_character,
        // and the other order would store the number left from the previous showing.
        activate_character();
        set_game_data_values();
        Panels.Show(At(guns, current_character));
        Panels.Show(At(Players, current_character));
    }

    private void HideAll()
    {
        foreach (var g in guns) Panels.Hide(g);
        foreach (var p in Players) Panels.Hide(p);
        foreach (var b in btns_Character) MarkButton(b, false);
    }

    /// <summary>
    /// Null is accepted, so unset array elements and out-of-range picks need no check by the
    /// caller.
    /// </summary>
    private void MarkButton(Image? b, bool selected)
    {
        if (b is null) return;
        b.sprite = selected ? Selected_Char_Sprite : Normal_Char_Sprite;
        b.color = selected ? Selected_Char_Color : Normal_Char_Color;
    }

    /// <summary>
    /// Turns a bad index into null, which the callers and Panels treat as nothing to show.
    /// </summary>
    private static GameObject? At(GameObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>Shows the selected car and sends its model running in from the left.</summary>
    public void activate_character()
    {
        int id = game_data.Instance?.ist_weapon_no ?? 1;
        for (int n = 1; n < guns.Length; n++) Panels.Set(guns[n], n == id);
        current_character = id;
        // A stored 0 is no numbered car, so the carousel falls back to car 1.
        if (id == 0)
        {
            Panels.Show(At(guns, 0));
            current_character = 1;
        }
        EnterFrom(Left_Point, -90f);
    }

    // Puts the current model at a side point facing its way in, fires "Run" and heads for the middle.
    private void EnterFrom(GameObject? point, float yaw)
    {
        var model = At(Players, current_character);
        if (model is null) return;
        if (point is not null) model.transform.localPosition = point.transform.localPosition;
        Turn(model, yaw);
        model.SetActive(true);
        if (model.transform.childCount > 0) model.transform.GetChild(0).gameObject.SetActive(true);
        Trigger(model, "Run");
        // Clearing the side flags matters because Update tests them before Move_Mid; one left set
        // would drive the new car out again.
        Move_Right = Move_Left = false;
        Move_Mid = true;
    }

    private static void Turn(GameObject model, float yaw)
    {
        model.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        // The first child's own rotation is reset so that it does not add to the yaw just given to
        // its parent.
        if (model.transform.childCount > 0) model.transform.GetChild(0).localRotation = Quaternion.Identity;
    }

    private static void Trigger(GameObject model, string trigger)
    {
        var animator = model.transform.childCount > 0 ? model.transform.GetChild(0).gameObject.GetComponent<Animator>() : null;
        animator?.SetTrigger(trigger);
    }

    /// <summary>
    /// Browsing with the arrows does not call this; the car shown is stored when a next button is
    /// pressed.
    /// </summary>
    public void set_game_data_values()
    {
        // a locked car is only looked at; the race car stays the last unlocked choice
        if (game_data.Instance is { } data && CarUnlocks.IsUnlocked(current_character)) data.ist_weapon_no = current_character;
    }

    protected override void Update()
    {
        if (Cancel_Updates) return;
        var model = At(Players, current_character);
        if (model is null) return;
        float step = speed * Time.deltaTime;
        if (Move_Right && Right_Point is not null)
        {
            MoveTowards(model, Right_Point, step);
            // Only X counts here, so a side point at another height or depth still triggers the
            // swap.
            if (MathF.Abs(model.transform.localPosition.X - Right_Point.transform.localPosition.X) < min_Pos)
            {
                model.SetActive(false);
                // With 2 cars, 1 goes to 2, and 2 would give 3 and so wraps to 1.
                current_character = current_character + 1 > total_characters ? 1 : current_character + 1;
                Panels.Show(At(guns, current_character));
                // The old car left on the right, so the next enters on the left and both travel
                // the same way.
                EnterFrom(Left_Point, -90f);
            }
        }
        else if (Move_Left && Left_Point is not null)
        {
            MoveTowards(model, Left_Point, step);
            if (MathF.Abs(model.transform.localPosition.X - Left_Point.transform.localPosition.X) < min_Pos)
            {
                model.SetActive(false);
                int old = current_character;
                current_character--;
                // Going back from car 1 gives 0, which is not below zero, so the old number is
                // tested too: with 2 cars, 1 wraps to 2.
                if (old == 1 || current_character < 0) current_character = total_characters;
                Panels.Show(At(guns, current_character));
                EnterFrom(Right_Point, 90f);
            }
        }
        else if (Move_Mid && Mid_Point is not null)
        {
            MoveTowards(model, Mid_Point, step);
            // The car stops where it is once within min_Pos and is not snapped to the point.
            if (Vector3.Distance(model.transform.localPosition, Mid_Point.transform.localPosition) < min_Pos)
            {
                Move_Mid = false;
                Turn(model, 0f);
                Trigger(model, "PlayAnim");
            }
        }
    }

    private static void MoveTowards(GameObject model, GameObject target, float maxStep)
    {
        var from = model.transform.localPosition;
        var to = target.transform.localPosition;
        var d = to - from;
        float len = d.Length();
        // Lands exactly on the target when the step would reach or pass it: 0.05 away with a step
        // of 0.12 ends on it. The tiny-length test prevents a division by zero.
        model.transform.localPosition = len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }

    public void right_btn_click() => SendOff(true);
    public void left_btn_click() => SendOff(false);

    /// <summary>
    /// current_character stays the departing car until Update sees it reach the side, and only then
    /// changes.
    /// </summary>
    private void SendOff(bool right)
    {
        Move_Right = Move_Left = Move_Mid = false;
        Panels.Hide(At(guns, current_character));
        var model = At(Players, current_character);
        if (model is not null)
        {
            Turn(model, right ? -90f : 90f);
            Trigger(model, "Run");
        }
        if (right) Move_Right = true; else Move_Left = true;
        MenuSounds.Click();
    }

    /// <summary>
    /// Jumps straight to a car, without the run-in, and stores it if unlocked. Everything is hidden
    /// first because the previous car may be any of them.
    /// </summary>
    public void Character_Btn_Clicked(int no)
    {
        HideAll();
        Move_Right = Move_Left = Move_Mid = false;
        current_character = no;
        set_game_data_values();
        Panels.Show(At(guns, no));
        var model = At(Players, no);
        if (model is not null && Mid_Point is not null)
        {
            model.transform.localPosition = Mid_Point.transform.localPosition;
            Turn(model, 0f);
        }
        Panels.Show(model);
        MarkButton(no >= 0 && no < btns_Character.Length ? btns_Character[no] : null, true);
    }

    public void character_btn_click(int i) => Switch(i);
    public void next_character_btn_click() => Switch(current_character + 1 > total_characters ? 1 : current_character + 1);
    public void prev_character_btn_click() => Switch(current_character - 1 < 1 ? total_characters : current_character - 1);

    // Instant switch without running in.
    private void Switch(int no)
    {
        Move_Right = Move_Left = Move_Mid = false;
        Panels.Hide(At(guns, current_character));
        Panels.Hide(At(Players, current_character));
        current_character = no;
        Panels.Show(At(guns, no));
        var model = At(Players, no);
        if (model is not null && Mid_Point is not null)
        {
            model.transform.localPosition = Mid_Point.transform.localPosition;
            Turn(model, 0f);
        }
        Panels.Show(model);
    }

    /// <summary>
    /// The price comes from the label's text, so that text must be a plain whole number; otherwise
    /// it returns before any change or sound.
    /// </summary>
    public void buy_character(Text? coins_req)
    {
        int coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins, 0);
        if (!Panels.TryPrice(coins_req?.text, out int price))
        {
            Log.Warning("car price \"" + (coins_req?.text ?? "") + "\" is not a whole number; nothing bought");
            return;
        }
        // Having exactly the price is enough: 300 coins for a price of 300 leaves 0.
        if (coins >= price)
        {
            PlayerPrefs.SetInt(SavedKeys.CarBought(current_character), 1);
            PlayerPrefs.SetInt(SavedKeys.CarUnlocked(current_character), 1);
            // Written directly, since the car was unlocked just above.
            if (game_data.Instance is { } data) data.ist_weapon_no = current_character;
            for (int n = 1; n < guns.Length; n++) Panels.Hide(guns[n]);
            Panels.Show(At(guns, current_character));
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, coins - price);
            // Runs after the new total is saved, so a refresh that reads it sees the reduced
            // amount.
            show_values.RefreshAll();
        }
        else if (EngineObject.IsAlive(not_enough_coinobj))
        {
            not_enough_coinobj!.SetActive(true);
            // The models are hidden while the notice shows; current_character is kept.
            foreach (var p in Players) Panels.Hide(p);
        }
        MenuSounds.Click();
    }

    public void next_pressed(GameObject? obj)
    {
        // Stores the car on show if it is unlocked; with a locked one, the earlier choice goes on
        // to the race.
        set_game_data_values();
        HidePanelAndModels();
        Panels.Show(loading_panel);
        if (EngineObject.IsAlive(loading_panel)) loading_panel!.SendMessage("start_loading", "1");
        Time.timeScale = 0f;
        MenuSounds.Click();
    }

    public void next_pressed_G3(GameObject? obj)
    {
        set_game_data_values();
        HidePanelAndModels();
        Panels.Show(LevelSelectionPanel);
        MenuSounds.Click();
    }

    public void back_pressed()
    {
        gameObject.SetActive(false);
        foreach (var p in Players) Panels.Hide(p);
    }

    /// <summary>
    /// The models are referenced separately from this panel, so each is hidden explicitly as well.
    /// </summary>
    private void HidePanelAndModels()
    {
        gameObject.SetActive(false);
        foreach (var p in Players) Panels.Hide(p);
    }
}
