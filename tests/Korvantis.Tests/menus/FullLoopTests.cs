/*
 * Plays the way from the menu into a race and back by script, checking that coins, unlocked
 * levels, the chosen car and its upgrades survive the scene changes. The race is not driven: its
 * result is forced through the GameManager found by the ingamegui tag. After a win, the next-level
 * button must reopen the menu on the mode panel; after a loss, the home button must reopen it on
 * the main panel.
 */
using Korvantis.Engine;
using Korvantis.Platform.Vehicles;
using static Korvantis.Tests.Menus.MainMenuTests;

namespace Korvantis.Tests.Menus;

public class FullLoopTests
{
    /// <summary>
    /// Needs the race scene loaded, since the tagged object is looked up at the moment of the call.
    /// </summary>
    private static void WinTheRace(GameFixture g)
    {
        var arbiter = GameObject.FindWithTag("ingamegui")!.GetComponent<GameManager>()!;
        arbiter.player_won();
    }

    [Fact]
    public void Menu_race_result_and_back_then_a_car_bought_with_the_winnings_races_next()
    {
        int price = MenuPrices.CarPrice[2];
        // the start-up scene has run: one level of each mode is open
        using var g = Menu(f =>
        {
            // One coin short of car 2, so the purchase further down can succeed only with the race
            // winnings.
            f.Store.SetInt("total_coins", price - 1);
            f.Store.SetInt("levels_unlocked", 1);
            f.Store.SetInt("levels_rampmode_unlocked", 1);
            f.Store.SetInt("levels_promode_unlocked", 1);
        });
        g.RunScript(
            "press play_btn_presssed", "frames 1",
            "press next_pressed",
            "press mission_selection 1", "frames 2",
            "press level_btn_pressed 1",
            "until scene = \"2\" 8",
            "frames 5");
        Assert.Equal(1, GameManager.level_no);
        Assert.Equal(1, g.Find<game_starter>().playerCarNum);

        WinTheRace(g);
        // Waits for the winnings to be saved. Anything above price - 1 is at least the price, so
        // the balance after buying cannot fall below 0.
        g.RunScript("until pref total_coins > " + (price - 1) + " 5");
        int afterRace = g.Store.GetInt("total_coins");
        Assert.True(g.Store.GetInt("levels_unlocked") >= 2);

        // next level: back on the mode panel, with the winnings shown
        g.RunScript("wait 2", "press next_button_pressed", "until scene = \"main_menu\" 8", "frames 3",
            "expect main_menu_1.mode_selection_panel = true",
            "expect main_menu_1.main_menu_panel = false");
        Assert.Equal(afterRace.ToString(), GameObject.Find("header")!.GetComponentInChildren<show_values>()!.text!.text);

        // buy car 2 with them and race level 2 in it
        g.RunScript("press back_of_mission_pressed", "frames 1", "press next_weapon_btn_click", "press buy_weapon",
            "expect pref weapon_sel_1 = 2",
            "expect pref total_coins = " + (afterRace - price),
            // and one top-speed upgrade for it
            "set pref total_coins 100000",
            "press upgrade_weapon 2", "frames 1");
        // The upgrade rows share one component type, so the row is picked by car number and
        // upgrade name. The 100000 coins set just before make the upgrade affordable whatever the
        // race paid.
        foreach (var row in EngineObject.FindObjectsOfType<inventory>())
            if (row.weapon_number == 2 && row.inventory_name == "clipsize") row.upgrade_pressed();
        Assert.Equal(2, g.Store.GetInt("weapon_2_clipsize"));
        g.RunScript("call weapons_upgrade.back_pressed",
            "press next_pressed", "press mission_selection 1", "frames 2",
            "press level_btn_pressed 2",
            "until scene = \"2\" 8", "frames 5");
        Assert.Equal(2, GameManager.level_no);
        var starter = g.Find<game_starter>();
        Assert.Equal(2, starter.playerCarNum);
        var vc = starter.Player_Car!.GetComponent<VehicleController>()!;
        // PlayerDesigns counts from 0 and MenuPrices.CarPrice by car number, so car 2 is index 1
        // here and index 2 there.
        Assert.Equal(RaceCars.PlayerDesigns[1].EngineTorque, vc.engineTorque);
        Assert.True(vc.tuningApplied);
        // The first of the last three arguments is the top-speed level: 2 after the upgrade. The
        // check with level 1 proves that the upgrade really changes the speed, so the match is not
        // an accident.
        var tuned = VehicleController.Tuning(2, 0f, 0f, 0f, 2, 1, 1);
        Assert.Equal(tuned.TopSpeed, vc.maxSpeed);
        Assert.NotEqual(VehicleController.Tuning(2, 0f, 0f, 0f, 1, 1, 1).TopSpeed, vc.maxSpeed);
    }

    [Fact]
    public void Home_after_a_lost_race_reopens_the_menu_on_its_main_panel()
    {
        using var g = Menu(f => f.Store.SetInt("levels_unlocked", 1));
        g.RunScript("press play_btn_presssed", "frames 1", "press next_pressed", "press mission_selection 1", "frames 2",
            "press level_btn_pressed 1", "until scene = \"2\" 8", "frames 5");
        GameObject.FindWithTag("ingamegui")!.GetComponent<GameManager>()!.game_lost_called();
        g.RunScript("wait 2", "press home_btn_pressed", "until scene = \"main_menu\" 8", "frames 3",
            "expect main_menu_1.main_menu_panel = true",
            "expect main_menu_1.mode_selection_panel = false",
            "expect main_menu_1.languages_panel = false");
        // Both values are reached through their types and not through a scene object, so loading
        // the menu would not by itself clear them. A stale end flag or a stopped clock would spoil
        // what comes next.
        Assert.False(game_data.is_game_end);
        Assert.Equal(1f, Time.timeScale);
    }
}
