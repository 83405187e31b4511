/*
 * Plays the car selection screen through scripted button presses and checks three things against
 * each other: the component's fields, the objects switched on or off, and the values written to
 * the store. Showroom builds the menu with a chosen coin balance and leaves the game on the
 * selection screen; tests that need other stored values call Menu themselves. FindRow picks one
 * upgrade row out of the loaded ones. Two tests at the end use no game at all and check the price
 * tables and the label formatting directly. Car numbers start at 1 and are used directly as
 * indexes into guns, characters and the price tables.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using static Korvantis.Tests.Menus.MainMenuTests;

namespace Korvantis.Tests.Menus;

public class ShowroomTests
{
    /// <summary>
    /// Stores the balance in Menu's setup callback, then opens the selection and lets one frame
    /// pass. The expect step makes a menu that failed to open fail here, before a test reads the
    /// showroom. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static GameFixture Showroom(int coins)
    {
        var g = Menu(f => f.Store.SetInt("total_coins", coins));
        g.RunScript("press play_btn_presssed", "frames 1", "expect main_menu_1.character_Selection = true");
        return g;
    }

    /// <summary>
    /// Only the coin balance is seeded, so both stored values of 1 must have been written by the
    /// game itself. Gravity is a global setting, hence the second check after going back: the
    /// showroom's value must not remain in force in the menu.
    /// </summary>
    [Fact]
    public void A_fresh_install_shows_car_1_unlocked_and_selected_and_the_showroom_gravity()
    {
        using var g = Showroom(10);
        var ws = g.Find<weapon_selection>();
        Assert.Equal(1, ws.current_weapon);
        Assert.Equal(1, g.Store.GetInt("weapon_sel_1"));
        Assert.Equal(1, g.Store.GetInt("weapons_unlocked_1"));
        Assert.True(ws.guns[1]!.activeSelf);
        Assert.True(ws.cars_obj_script!.characters[1]!.activeInHierarchy);
        Assert.Equal(weapon_selection.ShowroomGravity, Physics.gravity);
        g.RunScript("press back_pressed", "frames 1", "expect main_menu_1.main_menu_panel = true");
        Assert.NotEqual(weapon_selection.ShowroomGravity, Physics.gravity);
        // A stage that cannot be found and one that is found but inactive both count as hidden.
        Assert.False(GameObject.Find("showroom_stage")?.activeInHierarchy ?? false);
    }

    /// <summary>
    /// SendMessage passes a car number, unlike the plain press of the same operation, which moves
    /// one step. With 3 the third panel shows while the model of car 1 stays on. With 9 the
    /// selection ends at car 1.
    /// </summary>
    [Fact]
    public void Jumping_to_a_car_switches_only_the_panel()
    {
        using var g = Showroom(10);
        var ws = g.Find<weapon_selection>();
        ws.gameObject.SendMessage("next_weapon_btn_click", 3);
        Assert.Equal(3, ws.current_weapon);
        Assert.True(ws.guns[3]!.activeSelf);
        Assert.True(ws.cars_obj_script!.characters[1]!.activeSelf);
        ws.gameObject.SendMessage("next_weapon_btn_click", 9);
        Assert.Equal(1, ws.current_weapon);
    }

    /// <summary>
    /// From car 1 a step back lands on CarModels.Count, and a step forward from there lands on 1
    /// again. Here the model follows the panel, and the one left behind must be switched off.
    /// </summary>
    [Fact]
    public void Stepping_wraps_both_ways_and_switches_the_model()
    {
        using var g = Showroom(10);
        var ws = g.Find<weapon_selection>();
        g.RunScript("press prev_weapon_btn_click");
        Assert.Equal(CarModels.Count, ws.current_weapon);
        Assert.True(ws.cars_obj_script!.characters[CarModels.Count]!.activeSelf);
        Assert.False(ws.cars_obj_script.characters[1]!.activeSelf);
        g.RunScript("press next_weapon_btn_click");
        Assert.Equal(1, ws.current_weapon);
        Assert.True(ws.guns[1]!.activeSelf);
        Assert.False(ws.guns[CarModels.Count]!.activeSelf);
    }

    /// <summary>
    /// The two rows sit on either side of the limit. With extra 0 the balance equals the price, so
    /// the purchase goes through and leaves 0; with extra -1 one coin is missing and nothing may
    /// change.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_a_car_with_exactly_its_price_leaves_0_coins_and_selects_it(int extra, bool bought)
    {
        int price = MenuPrices.CarPrice[2];
        using var g = Showroom(price + extra);
        var ws = g.Find<weapon_selection>();
        g.RunScript("press next_weapon_btn_click");
        var locks = ws.guns[2]!.GetComponent<guns>()!;
        Assert.True(locks.locked_obj!.activeSelf);
        g.RunScript("press buy_weapon");
        var popup = GameObject.Find("not_enough_coins");
        if (bought)
        {
            g.RunScript("expect pref total_coins = 0", "expect pref weapons_unlocked_2 = 1", "expect pref weapon_sel_1 = 2");
            Assert.True(locks.unlocked_obj!.activeSelf);
            Assert.False(locks.locked_obj.activeSelf);
            // The header label is checked apart from the stored balance, because the store can be
            // right while the text still shows the old amount.
            Assert.Equal("0", GameObject.Find("header")!.GetComponentInChildren<show_values>()!.text!.text);
            Assert.Null(popup);
            // the bought car goes on with the selection
            g.RunScript("press next_pressed", "press mission_selection 1", "frames 1");
            Assert.Equal(2, game_data.Instance!.ist_weapon_no);
        }
        else
        {
            // This branch runs only for extra -1, so price - 1 is the untouched starting balance.
            g.RunScript("expect pref total_coins = " + (price - 1), "expect pref weapons_unlocked_2 = 0", "expect pref weapon_sel_1 = 1");
            Assert.NotNull(popup);
            // The car model is hidden while the popup is open and comes back once it is closed.
            Assert.False(ws.cars_obj_script!.characters[2]!.activeSelf);
            g.RunScript("press close");
            Assert.True(ws.cars_obj_script.characters[2]!.activeSelf);
        }
    }

    /// <summary>
    /// Car 2 is unlocked beforehand and chosen, then car 3 is only looked at. Both screens must
    /// keep 2 as the saved selection, before and after going on to the next step.
    /// </summary>
    [Theory]
    [InlineData("showroom")]
    [InlineData("garage")]
    public void A_locked_car_that_is_looked_at_never_becomes_the_race_car(string panel)
    {
        using var g = Menu(f => f.Store.SetInt("weapons_unlocked_2", 1));
        GameObject[] cards;
        if (panel == "showroom")
        {
            g.RunScript("press play_btn_presssed", "frames 1", "press next_weapon_btn_click", "press btn_equip", "press next_weapon_btn_click", "frames 1");
            // The projection keeps every slot in place, so cards[3] is still car 3. The c! only
            // silences the null warning and checks nothing at run time.
            cards = g.Find<weapon_selection>().guns!.Select(c => c!).ToArray();
        }
        else
        {
            GameObject.Find("garage_btn")!.GetComponent<Button>()!.Click();
            g.RunScript("frames 1", "press Character_Btn_Clicked 2", "press Character_Btn_Clicked 3", "frames 1");
            cards = g.Find<character_selection>().guns!.Select(c => c!).ToArray();
        }
        g.RunScript("expect pref weapon_sel_1 = 2");
        // car 3 is shown: its NEXT sits in the locked car's hidden unlocked part
        Assert.True(cards[3].activeInHierarchy);
        Assert.False(cards[3].transform.Find("unlocked/next_step_btn")!.gameObject.activeInHierarchy);
        // and the operation itself, however it is reached, goes on with the last unlocked car
        if (panel == "showroom") g.Find<weapon_selection>().next_pressed();
        else g.Find<character_selection>().next_pressed_G3(null);
        g.RunScript("frames 1", "expect pref weapon_sel_1 = 2");
        Assert.Equal(2, game_data.Instance!.ist_weapon_no);
    }

    /// <summary>
    /// Car 3 is unlocked but not selected. Two steps lead from car 1 to it, and equipping must swap
    /// the two badge objects as well as save the number.
    /// </summary>
    [Fact]
    public void Equipping_a_bought_car_moves_the_badge()
    {
        using var g = Menu(f => f.Store.SetInt("weapons_unlocked_3", 1));
        g.RunScript("press play_btn_presssed", "frames 1", "press next_weapon_btn_click", "press next_weapon_btn_click", "frames 1");
        var card = g.Find<weapon_selection>().guns[3]!;
        var equip = card.GetComponent<equip_weapon_buttons>()!;
        Assert.True(equip.equip_btn_obj!.activeSelf);
        g.RunScript("press btn_equip", "expect pref weapon_sel_1 = 3");
        Assert.True(equip.equiped_btn_obj!.activeSelf);
        Assert.False(equip.equip_btn_obj.activeSelf);
    }

    /// <summary>
    /// Prices are indexed by the level being bought, so prices[2] is the cost of leaving level 1
    /// and the loop starts at 2. The bar goes from 0.2 at level 1 to full at the last level.
    /// </summary>
    [Fact]
    public void Upgrading_to_the_last_level_shows_UPGRADED_and_hides_the_button()
    {
        using var g = Showroom(100_000);
        g.RunScript("press upgrade_weapon 1", "frames 1");
        var row = FindRow(g, 1, "clipsize");
        var prices = MenuPrices.UpgradePrices(1);
        Assert.Equal(0.2f, row.bar_image!.fillAmount, 4);
        Assert.Equal(prices[2].ToString(), row.upgrade_price_text!.text);
        int spent = 0;
        for (int level = 2; level <= MenuPrices.UpgradeLevels; level++)
        {
            // If the balance ran out, the stored level would stay behind and the check below would
            // fail at that level.
            row.upgrade_btn!.GetComponent<Button>()!.Click();
            spent += prices[level];
            Assert.Equal(level, g.Store.GetInt("weapon_1_clipsize"));
        }
        Assert.Equal("UPGRADED", row.upgrade_price_text.text);
        Assert.False(row.upgrade_btn!.activeSelf);
        Assert.Equal(1f, row.bar_image.fillAmount, 4);
        Assert.Equal(100_000 - spent, g.Store.GetInt("total_coins"));
        Assert.Equal((100_000 - spent).ToString(), GameObject.Find("header")!.GetComponentInChildren<show_values>()!.text!.text);
        Assert.Equal(1, g.Store.GetInt("weapon_1_damage")); // other rows untouched
    }

    /// <summary>
    /// Relies on 10 coins being less than the first upgrade costs. The popup must hold the very
    /// panel object the row belongs to, which Assert.Same compares by reference.
    /// </summary>
    [Fact]
    public void An_upgrade_without_the_coins_opens_the_popup_and_writes_nothing()
    {
        using var g = Showroom(10);
        g.RunScript("press upgrade_weapon 1", "frames 1");
        var row = FindRow(g, 1, "nos");
        row.upgrade_btn!.GetComponent<Button>()!.Click();
        Assert.Equal(1, g.Store.GetInt("weapon_1_nos"));
        Assert.Equal(10, g.Store.GetInt("total_coins"));
        var popup = GameObject.Find("not_enough_coins")!.GetComponent<not_enough_coins>()!;
        Assert.Same(row.weapon_upgrade_panel, popup.prev_panel);
    }

    /// <summary>
    /// Neighbouring cars are compared level by level. The car price loop starts at 3, so its first
    /// pair is car 3 against car 2 and CarPrice[1] is never read.
    /// </summary>
    [Fact]
    public void Upgrade_prices_rise_with_the_car()
    {
        for (int n = 2; n <= CarModels.Count; n++)
            for (int level = 2; level <= MenuPrices.UpgradeLevels; level++)
                Assert.True(MenuPrices.UpgradePrices(n)[level] > MenuPrices.UpgradePrices(n - 1)[level]);
        for (int n = 3; n <= CarModels.Count; n++) Assert.True(MenuPrices.CarPrice[n] > MenuPrices.CarPrice[n - 1]);
    }

    /// <summary>
    /// A plain stat is shown out of 10, so 0.6 becomes 6. Both speed rows fit a full bar of 600:
    /// 0.6 gives 360 and 0.3 gives 180.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false, "6 /10")]
    [InlineData(0.6f, true, "360 KM/H")]
    [InlineData(0.3f, true, "180 KM/H")]
    public void Stat_labels_turn_fills_into_numbers(float fill, bool speed, string expected)
        => Assert.Equal(expected, inventory_handler.Format(fill, speed));

    /// <summary>
    /// Matches car and attribute together, since the attribute name alone does not say which car a
    /// row is for. Callers open the upgrade panel and run a frame first. A missing row fails the
    /// test with its name instead of returning null.
    /// </summary>
    private static inventory FindRow(GameFixture g, int car, string attribute)
    {
        foreach (var r in EngineObject.FindObjectsOfType<inventory>())
            if (r.weapon_number == car && r.inventory_name == attribute) return r;
        throw new Xunit.Sdk.XunitException("no upgrade row " + car + "/" + attribute);
    }
}
